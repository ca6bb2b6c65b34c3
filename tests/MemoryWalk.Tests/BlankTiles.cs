using MemoryWalk.Platform.Map;

namespace MemoryWalk.Tests;

/// <summary>A tile source with nothing to show, answered at once: maps in tests spend no time drawing tiles.</summary>
internal sealed class BlankTiles : TileSource
{
    public override string Attribution => "Blank test tiles";

    public override string CacheKey => "blank";

    public override Task<TileResult> LoadAsync(TileId id, TileCache cache, CancellationToken cancel) => Task.FromResult(TileResult.Empty);
}
