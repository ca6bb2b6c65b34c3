using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// Where a map's tiles come from: it turns a tile id into a request and says what came of it.
/// Caching, retries and revalidation are the loader's. Requests run off the main thread.
/// </summary>
public abstract class TileSource
{
    /// <summary>A tile is 256 or 512 pixels square; anything past this is no tile, only memory.</summary>
    public const int MaxTilePixels = 1024 * 1024;

    /// <summary>The credit the map shows, bottom right.</summary>
    public abstract string Attribution { get; }

    public virtual int MinZoom => 0;

    public virtual int MaxZoom => 19;

    /// <summary>Tells this source's tiles apart from other sources' in the shared caches.</summary>
    public abstract string CacheKey { get; }

    /// <summary>Whether its answers are kept on disk and revalidated: a server's are; tiles drawn in-process are made again.</summary>
    public virtual bool KeptOnDisk => false;

    /// <summary>A tile's key in the memory and disk caches alike.</summary>
    public string KeyOf(TileId id) => $"{CacheKey}/{id}";

    /// <summary>
    /// Asks for one tile, on a worker thread; <paramref name="validators"/> come with a kept copy,
    /// for the source to answer "not modified". Cancelling stops the request itself.
    /// </summary>
    public abstract Task<TileAnswer> RequestAsync(TileId id, CacheValidators? validators, TimeProvider clock, CancellationToken cancel);
}
