using System.Runtime.CompilerServices;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// The map SDK's registry for one scene: the map its location services are bound to, the default
/// location source, and the tile cache all of the scene's maps share. Scenes side by side (tests)
/// each get their own.
/// </summary>
public sealed class MapServices
{
    private static readonly ConditionalWeakTable<Scene, MapServices> ByScene = new();

    private readonly Scene _scene;
    private TileCache? _tileCache;
    private bool _autoRefresh = true;

    private MapServices(Scene scene)
    {
        _scene = scene;
        DefaultLocationSource = new LocationSource(() => scene.Time.FrameCount)
        {
            FindFeed = () => scene.FindFirst<Device.LocationService>() is { } service ? new LocationServiceFeed(service) : null,
        };
    }

    public static MapServices Of(Scene scene) => ByScene.GetValue(scene, s => new MapServices(s));

    /// <summary>The map the location services are bound to: the first that set itself up, unless set.</summary>
    public MapView? SharedMap { get; set; }

    public LocationSource DefaultLocationSource { get; }

    /// <summary>Where the disk cache lives (the app's data folder); set before the first tile loads.</summary>
    public string? CacheFolder { get; set; }

    public int MemoryCacheTiles { get; set; } = TileCache.DefaultMemoryTiles;

    public long DiskCacheBytes { get; set; } = DiskTileCache.DefaultMaxBytes;

    /// <summary>Revalidate expired cached tiles with their server before showing them again.</summary>
    public bool TileCacheAutoRefresh
    {
        get => _autoRefresh;
        set
        {
            _autoRefresh = value;
            if (_tileCache is not null) _tileCache.AutoRefresh = value;
        }
    }

    public TileCache TileCache => _tileCache ??= new TileCache(
        CacheFolder ?? IO.DataFolder.Resolve(null), MemoryCacheTiles, DiskCacheBytes) { AutoRefresh = _autoRefresh };

    /// <summary>Deletes every cached tile, in memory and on disk; the cache stays usable.</summary>
    public void ClearTileCache() => TileCache.Clear();

    /// <summary>
    /// Closes the scene's tile cache, if it was opened, when the app ends: the last connection
    /// to close folds SQLite's write-ahead log into the file and removes it.
    /// </summary>
    public static void Close(Scene scene)
    {
        if (!ByScene.TryGetValue(scene, out var services) || services._tileCache is not { } cache) return;
        services._tileCache = null;
        cache.Dispose();
    }

    /// <summary>Writes the cache's queued warnings to the scene's log (main thread).</summary>
    internal void FlushWarnings()
    {
        if (_tileCache is null) return;
        while (_tileCache.Warnings.TryDequeue(out var warning)) _scene.Log.Warning(warning);
    }
}
