using System.Diagnostics;
using FrameBench;
using System.Numerics;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;
using MemoryWalk.TestSupport;

// How fast the map's hot paths are: SetView with the tour's 41 pin handlers, a cached tile to its
// texture, and the worst frame while panning over tiles nobody has fetched yet.
// Run: dotnet run -c Release --project tools/MapBenchmark [-- --window]
// With --window (under xvfb-run where there is no display) the pan also runs in a real window, draws included.
var folder = Directory.CreateTempSubdirectory("memorywalk-bench-").FullName;
try
{
    if (args.Contains("--window"))
    {
        PanInWindow(folder);
        return 0;
    }
    // The first run warms the JIT for both.
    foreach (var subscribers in new[] { 41, 0, 41 }) SetViewCost(subscribers);
    CachedTileToTexture(folder);
    using (var server = new LoopbackTileServer()) LongestPanFrame("tile server on loopback", new XyzTileSource(server.BaseUrl + "/{z}/{x}/{y}.png"), folder);
    LongestPanFrame("offline basemap", new OfflineBasemap(), folder);
}
finally
{
    Directory.Delete(folder, recursive: true);
}
return 0;

static (HeadlessHost Host, MapView Map) NewMap(TileSource source, string folder)
{
    var host = new HeadlessHost(new Scene(new Log()));
    MapServices.Of(host.Scene).CacheFolder = folder;
    var camera = host.Scene.CreateNode("Main Camera");
    camera.Transform.LocalPosition = new Vector3(0f, 114f, -67f);
    camera.Transform.LocalEulerAngles = new Vector3(60f, 0f, 0f);
    camera.AddComponent(new Camera { FieldOfView = 60f, FarClip = 2000f });
    var map = host.Scene.CreateNode("Map").AddComponent(new MapView { InitialCenter = TestMap.Rossio, InitialZoom = 16, ConfiguredTileSource = source });
    host.Frame();
    return (host, map);
}

static void PanInWindow(string folder)
{
    using var window = new DesktopHost(new DesktopHostOptions { TargetFps = 0, DrawUnchangedFrames = true });
    var (host, map) = NewMap(new OfflineBasemap(), folder);
    var pan = host.Scene.CreateNode("Pan").AddComponent(new PanDriver { Map = map });
    // First in the tree, so its two handlers bracket the whole update, the map's included.
    pan.Node.SetSiblingIndex(0);
    window.Run(host.Scene, 480);
    var worst = pan.Frames.Values.Select((ms, i) => (ms, i)).OrderByDescending(f => f.ms).Take(3).ToList();
    Console.WriteLine("Slowest frames in a window: " + string.Join(", ", worst.Select(f => $"{f.ms:F1} ms at frame {f.i} ({pan.Updates.Values[f.i]:F2} ms of it update)")));
    Console.WriteLine($"Panning in a window, draws included: longest frame {pan.Frames.Max:F2} ms, p99 {pan.Frames.P99:F2} ms, median {pan.Frames.Median:F2} ms; longest update {pan.Updates.Max:F2} ms");
}

static void SetViewCost(int subscribers)
{
    var (host, map) = NewMap(new OfflineBasemap(), Path.GetTempPath());
    // Each handler does what a pin does on Updated: place itself with GeoToWorld.
    for (var i = 0; i < subscribers; i++)
    {
        var pin = host.Scene.CreateNode($"Pin {i}", map.Root.Node).Transform;
        var site = new LatLon(38.70 + i * 0.0005, -9.15 + i * 0.0007);
        map.Updated += () => pin.Position = map.GeoToWorld(site, false) + new Vector3(0f, 5f, 0f);
    }
    const int calls = 20000;
    var centre = map.Center;
    for (var i = 0; i < 2000; i++) map.SetView(centre with { Longitude = centre.Longitude + (i % 10) * 1e-5 }, 16f);
    var clock = Stopwatch.StartNew();
    for (var i = 0; i < calls; i++) map.SetView(centre with { Longitude = centre.Longitude + (i % 10) * 1e-5 }, 16f);
    Console.WriteLine($"SetView, {subscribers,2} Updated subscribers: {clock.Elapsed.TotalMicroseconds / calls:F2} µs a call");
}

static void CachedTileToTexture(string folder)
{
    using var cache = new DiskTileCache(Path.Combine(folder, "bench.sqlite"));
    const int tiles = 200;
    for (var i = 0; i < tiles; i++)
        cache.Put($"tile/{i}", new DiskTileEntry(TileImages.RenderTile(16, 31120 + i % 20, 24910 + i / 20), DateTimeOffset.UtcNow.AddDays(7)));
    var times = new Timings("disk cache to texture");
    for (var round = 0; round < 3; round++)
    {
        for (var i = 0; i < tiles; i++)
        {
            var clock = Stopwatch.StartNew();
            var entry = cache.Get($"tile/{i}")!;
            ImageCodec.TryDecode(entry.Data, ImageCodec.DefaultMaxPixels, out var image, out _);
            image!.ApplyTo(new Texture2D(1, 1));
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
    }
    Console.WriteLine($"Disk cache to texture (read, PNG decode, texture): median {times.Median:F2} ms, p99 {times.P99:F2} ms");
}

static void LongestPanFrame(string what, TileSource source, string folder)
{
    var (host, map) = NewMap(source, Path.Combine(folder, Guid.NewGuid().ToString("N")));
    MapServices.Of(host.Scene).ClearTileCache();
    var frames = new Timings($"panning over uncached tiles ({what})");
    var centre = map.Center;
    // Eight seconds at 60 frames a second, panning east at about a tile a second: a fresh column every second.
    for (var i = 0; i < 480; i++)
    {
        var clock = Stopwatch.StartNew();
        map.SetView(centre with { Longitude = centre.Longitude + i * 360.0 / (1 << 16) / 60 }, 16f);
        host.Frame();
        frames.Add(clock.Elapsed.TotalMilliseconds);
        Thread.Sleep(Math.Max(0, 16 - (int)clock.ElapsedMilliseconds));
    }
    var grid = map.Root.Node.Children.Count;
    Console.WriteLine($"Panning over uncached tiles ({what}): longest frame {frames.Max:F2} ms, p99 {frames.P99:F2} ms, median {frames.Median:F3} ms; {grid} tiles in the grid");
}

/// <summary>Pans east about a tile a second (at 60 frames a second) and times each whole frame and its update.</summary>
internal sealed class PanDriver : Component
{
    private readonly Stopwatch _clock = new();
    private LatLon _start;

    public MapView Map { get; set; } = null!;

    public Timings Frames { get; } = new("window: whole frame");

    /// <summary>From this frame's first handler to its after-updates handler: the update, without the draw.</summary>
    public Timings Updates { get; } = new("window: update");

    protected override void OnAfterUpdates() => Updates.Add(_clock.Elapsed.TotalMilliseconds);

    protected override void OnEveryFrame()
    {
        if (_clock.IsRunning) Frames.Add(_clock.Elapsed.TotalMilliseconds);
        else _start = Map.Center;
        _clock.Restart();
        Map.SetView(_start with { Longitude = _start.Longitude + Frames.Count * 360.0 / (1 << 16) / 60 }, 16f);
    }
}
