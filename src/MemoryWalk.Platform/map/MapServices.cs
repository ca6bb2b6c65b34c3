using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// The map SDK's registry for one scene: the map its location services are bound to, the default
/// location source, and the tile cache all of the scene's maps share. It lives in the scene's
/// services, so scenes side by side (tests) each get their own.
/// </summary>
public sealed class MapServices
{
    private readonly Scene _scene;
    private TileCache? _tileCache;
    private bool _autoRefresh = true;

    private MapServices(Scene scene)
    {
        _scene = scene;
        DefaultLocationSource = new LocationSource(() => scene.Time.FrameCount);
    }

    public static MapServices Of(Scene scene) => scene.Services.Get(static s => new MapServices(s));

    /// <summary>The map the location services are bound to: the first that set itself up, unless set.</summary>
    public MapView? SharedMap { get; set; }

    public LocationSource DefaultLocationSource { get; }

    /// <summary>
    /// Has the default location source follow the scene's location service and start it once the
    /// user lets it run. The map and the visitor's marker call it as they set themselves up; the
    /// service is looked for then, never per frame.
    /// </summary>
    public void StartLocation()
    {
        if (DefaultLocationSource.Service is null && _scene.FindFirst<Device.LocationService>() is { } service) DefaultLocationSource.Follow(service);
    }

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

    /// <summary>Opened on first use; its warnings, met on workers, reach the log on the main thread.</summary>
    public TileCache TileCache => _tileCache ??= new TileCache(
        CacheFolder ?? IO.DataFolder.Resolve(null), MemoryCacheTiles, DiskCacheBytes,
        warn: warning => _scene.Post(() => _scene.Log.Warning(warning))) { AutoRefresh = _autoRefresh };

    /// <summary>Deletes every cached tile, in memory and on disk; the cache stays usable.</summary>
    public void ClearTileCache() => TileCache.Clear();

    /// <summary>
    /// Closes the scene's tile cache, if it was opened, when the app ends: the last connection
    /// to close folds SQLite's write-ahead log into the file and removes it.
    /// </summary>
    public static void Close(Scene scene)
    {
        if (scene.Services.Find<MapServices>() is not { _tileCache: { } cache } services) return;
        services._tileCache = null;
        cache.Dispose();
    }
}
