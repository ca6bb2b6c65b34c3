namespace MemoryWalk.Platform.Map;

/// <summary>Where a map's tiles come from. Loading runs off the main thread.</summary>
public abstract class TileSource
{
    /// <summary>The credit the map shows, bottom right.</summary>
    public abstract string Attribution { get; }

    public virtual int MinZoom => 0;

    public virtual int MaxZoom => 19;

    /// <summary>Tells this source's tiles apart from other sources' in the shared caches.</summary>
    public abstract string CacheKey { get; }

    /// <summary>A tile's key in the memory and disk caches alike.</summary>
    public string KeyOf(TileId id) => $"{CacheKey}/{id}";

    /// <summary>Fetches and decodes one tile; called on a worker thread.</summary>
    public abstract Task<TileResult> LoadAsync(TileId id, TileCache cache, CancellationToken cancel);
}
