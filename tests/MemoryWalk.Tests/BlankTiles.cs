using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Tests;

/// <summary>A tile source with nothing to show, answered at once: maps in tests spend no time drawing tiles.</summary>
internal sealed class BlankTiles : TileSource
{
    public override string Attribution => "Blank test tiles";

    public override string CacheKey => "blank";

    public override Task<TileAnswer> RequestAsync(TileId id, CacheValidators? validators, TimeProvider clock, CancellationToken cancel) => Task.FromResult(TileAnswer.None);
}
