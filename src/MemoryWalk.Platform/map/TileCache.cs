namespace MemoryWalk.Platform.Map;

/// <summary>
/// The SDK's tile cache: decoded tiles in memory and server bodies on disk, in its own SQLite file
/// in the data folder. Worker threads use it, so its warnings go to <c>warn</c> from whichever thread
/// met the problem.
/// </summary>
public sealed class TileCache : IDisposable
{
    public const int DefaultMemoryTiles = 128;

    private readonly Lazy<DiskTileCache> _disk;
    private readonly Action<string>? _warn;

    // A clear in progress on a worker: the disk waits for it before anyone else uses it.
    private volatile Task _diskClear = Task.CompletedTask;

    public TileCache(string folder, int memoryTiles = DefaultMemoryTiles, long diskBytes = DiskTileCache.DefaultMaxBytes, TimeProvider? clock = null, Action<string>? warn = null)
    {
        Clock = clock ?? TimeProvider.System;
        Memory = new MemoryTileCache(memoryTiles);
        _warn = warn;
        _disk = new Lazy<DiskTileCache>(() => new DiskTileCache(Path.Combine(folder, DiskTileCache.FileName), diskBytes, warn, Clock));
    }

    public MemoryTileCache Memory { get; }

    /// <summary>Opened on first use, so a scene without a tile server never touches the disk.</summary>
    public DiskTileCache Disk
    {
        get
        {
            _diskClear.Wait();
            return _disk.Value;
        }
    }

    /// <summary>Whether expired tiles are revalidated with the server before they are shown again.</summary>
    public bool AutoRefresh { get; set; } = true;

    public TimeProvider Clock { get; }

    /// <summary>
    /// Empties memory and disk; the cache keeps working afterwards. Opening the file and compacting it
    /// takes tens of milliseconds, so the disk is emptied on a worker and reads of it wait for that.
    /// </summary>
    public void Clear()
    {
        Memory.Clear();
        _diskClear = _diskClear.ContinueWith(_ => ClearDisk(), TaskScheduler.Default);
    }

    // Never faults: a clear that fails must not leave every later read of the disk failing with it.
    private void ClearDisk()
    {
        try
        {
            _disk.Value.Clear();
        }
        catch (Exception e)
        {
            _warn?.Invoke($"The map's tile cache could not be emptied ({e.Message}); it goes on with what it holds.");
        }
    }

    public void Dispose()
    {
        _diskClear.Wait();
        if (_disk.IsValueCreated) _disk.Value.Dispose();
    }
}
