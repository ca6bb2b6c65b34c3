using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FrameBench;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Render;
using MemoryWalk.TestSupport;
using MemoryWalk.Tilemap;

// What the raster map costs: a grid rebuild with all 25 tiles in the disk cache; the frames while
// 25 uncached tiles load from the loopback tile server (fetch and decode on the client's threads,
// JPEG encoding on the thread pool); EnforceCacheLimit over 10,000 cache files beside a bare
// listing and sort of the same folder; the frames of a grid shown from the disk cache and of the
// rebuilds that follow at the scene's orthographic sizes 4.8 and 20; and the frames while a grid
// loads over a full cache of 10,000 files. The log has no sinks, so the figures are the map's own.
// Run: dotnet run -c Release --project tools/RasterBench
using var server = new LoopbackTileServer();
var root = Directory.CreateTempSubdirectory("memorywalk-raster-bench-").FullName;
try
{
    CachedRebuilds(server, Path.Combine(root, "rebuilds"));
    UncachedLoads(server, Path.Combine(root, "loads"));
    CacheLimit(Path.Combine(root, "limit"));
    foreach (var size in new[] { 4.8f, 20f }) RebuildsFromTheDisk(server, Path.Combine(root, "disk-" + size.ToString(CultureInfo.InvariantCulture)), size);
    foreach (var size in new[] { 4.8f, 20f }) LoadOverAFullCache(server, Path.Combine(root, "full-" + size.ToString(CultureInfo.InvariantCulture)), size);
}
finally
{
    Directory.Delete(root, recursive: true);
}
return 0;

static void CachedRebuilds(LoopbackTileServer server, string folder)
{
    var (host, mapping, camera) = Map(server, folder);
    host.Frame();
    WaitForGrid(host, mapping);
    var requests = server.RequestCount;
    var timings = new Timings("rebuild, 25 tiles from the disk cache");
    for (var i = 0; i < 400; i++)
    {
        // Both sizes give a 5 × 5 grid; the change of more than 0.1 rebuilds it.
        camera.OrthographicSize = i % 2 == 0 ? 2.3f : 2.5f;
        var start = Stopwatch.GetTimestamp();
        host.Frame();
        var end = Stopwatch.GetTimestamp();
        if (mapping.activeTiles.Count != 25) throw new InvalidOperationException("a rebuild from the cache left tiles out");
        if (i >= 100) timings.Add(start, end);
    }
    if (server.RequestCount != requests) throw new InvalidOperationException("a cached tile was fetched again");
    Console.WriteLine(timings);
}

static void UncachedLoads(LoopbackTileServer server, string folder)
{
    var frames = new Timings("frames while 25 tiles load (10 grids)");
    var first = new Timings("the frame that starts the 25 requests");
    double longestLoad = 0;
    for (var round = 0; round < 12; round++)
    {
        var (host, mapping, _) = Map(server, Path.Combine(folder, round.ToString(CultureInfo.InvariantCulture)));
        var clock = Stopwatch.StartNew();
        var start = Stopwatch.GetTimestamp();
        host.Frame();
        var end = Stopwatch.GetTimestamp();
        // The first two rounds warm the JIT and the connection pool.
        if (round >= 2) first.Add(start, end);
        while (mapping.activeTiles.Count < 25)
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new InvalidOperationException("the tiles did not load");
            Thread.Sleep(1);
            start = Stopwatch.GetTimestamp();
            host.Frame();
            end = Stopwatch.GetTimestamp();
            if (round >= 2) frames.Add(start, end);
        }
        if (round >= 2) longestLoad = Math.Max(longestLoad, clock.Elapsed.TotalMilliseconds);
    }
    Console.WriteLine(first);
    Console.WriteLine(frames);
    Console.WriteLine($"{"whole grid on screen, slowest of 10",-44} {longestLoad.ToString("F1", CultureInfo.InvariantCulture)} ms");
}

static void CacheLimit(string folder)
{
    const int count = 10_000;
    const long size = 12_000;
    Directory.CreateDirectory(folder);
    var now = DateTime.UtcNow;
    for (var i = 0; i < count; i++) Make(folder, $"tile_15_{i}_0.jpg", size, now.AddSeconds(-count + i));
    // No frame: a grid's tiles would be written and trimmed on workers while the folder is measured.
    var (_, mapping, _) = Map(null, folder);

    var bare = new Timings("bare listing + sort of 10,000 files");
    var within = new Timings("EnforceCacheLimit, 10,000 files, at the limit");
    var over = new Timings("EnforceCacheLimit, one byte over: one deleted");
    for (var i = 0; i < 40; i++)
    {
        var start = Stopwatch.GetTimestamp();
        var listed = new DirectoryInfo(folder).EnumerateFiles("tile_*.jpg").ToList();
        listed.Sort((a, b) => a.LastAccessTimeUtc.CompareTo(b.LastAccessTimeUtc));
        var end = Stopwatch.GetTimestamp();
        if (listed.Count != count) throw new InvalidOperationException("the folder lost files");
        bare.Add(start, end);

        start = Stopwatch.GetTimestamp();
        mapping.EnforceCacheLimit(count * size);
        end = Stopwatch.GetTimestamp();
        within.Add(start, end);

        start = Stopwatch.GetTimestamp();
        mapping.EnforceCacheLimit(count * size - 1);
        end = Stopwatch.GetTimestamp();
        over.Add(start, end);
        // Put the oldest back, as old as it was.
        Make(folder, "tile_15_0_0.jpg", size, now.AddSeconds(-count));
    }
    Console.WriteLine(bare);
    Console.WriteLine(within);
    Console.WriteLine(over);
}

// A new map over a disk cache that holds its grid and the columns either side: the frames until the
// grid is whole, then rebuilds one tile step east and back, each measured until its grid is whole.
static void RebuildsFromTheDisk(LoopbackTileServer server, string folder, float size)
{
    var (warm, warmMap, warmCamera) = Map(server, folder, size);
    warm.Frame();
    var count = Whole(warm, warmMap);
    foreach (var x in new[] { 2.56f, -2.56f, 0f })
    {
        warmCamera.Transform.Position = new Vector3(x, 0f, -10f);
        warm.Frame();
        Whole(warm, warmMap);
    }

    var (host, mapping, camera) = Map(server, folder, size);
    var requests = server.RequestCount;
    var first = new Timings($"grid of {count} from the disk, size {size.ToString(CultureInfo.InvariantCulture)}: frames");
    var clock = Stopwatch.StartNew();
    Timed(host, first);
    while (mapping.activeTiles.Count < count)
    {
        Thread.Sleep(1);
        Timed(host, first);
    }
    var whole = clock.Elapsed.TotalMilliseconds;
    var rebuilds = new Timings($"rebuilds of {count} tiles, size {size.ToString(CultureInfo.InvariantCulture)}: frames");
    var rounds = new Timings($"rebuilds of {count} tiles: frames until whole");
    for (var i = 0; i < 60; i++)
    {
        camera.Transform.Position = new Vector3(i % 2 == 0 ? 2.56f : 0f, 0f, -10f);
        var n = 0;
        do
        {
            n++;
            Timed(host, rebuilds);
            if (n > 1) Thread.Sleep(1);
        }
        while (mapping.activeTiles.Count < count);
        rounds.Add(n);
    }
    if (server.RequestCount != requests) throw new InvalidOperationException("a cached tile was fetched again");
    Console.WriteLine(first);
    Console.WriteLine($"{"  whole after",-44} {whole.ToString("F0", CultureInfo.InvariantCulture)} ms");
    Console.WriteLine(rebuilds);
    Console.WriteLine($"{"  frames until whole, most",-44} {rounds.Max:F0}");
}

// A fresh grid from the loopback server over a cache of 10,000 files at the limit: every tile
// written pushes the cache over it. Frames until the grid is whole, then the cache's size once the
// trims have settled.
static void LoadOverAFullCache(LoopbackTileServer server, string folder, float size)
{
    const int count = 10_000;
    const long each = Mapping.CacheLimit / count;
    Directory.CreateDirectory(folder);
    var now = DateTime.UtcNow;
    for (var i = 0; i < count; i++) Make(folder, $"tile_14_{i}_0.jpg", each, now.AddSeconds(-count + i));
    var (host, mapping, _) = Map(server, folder, size);
    var timings = new Timings($"load over a full cache, size {size.ToString(CultureInfo.InvariantCulture)}: frames");
    var clock = Stopwatch.StartNew();
    Timed(host, timings);
    var tiles = (2 * (mapping.tileRange) + 1) * (2 * mapping.tileRange + 1);
    while (mapping.activeTiles.Count < tiles)
    {
        if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new InvalidOperationException("the tiles did not load");
        Thread.Sleep(1);
        Timed(host, timings);
    }
    var loaded = clock.Elapsed.TotalMilliseconds;
    long total;
    do
    {
        Thread.Sleep(5);
        host.Frame();
        total = new DirectoryInfo(folder).EnumerateFiles("tile_*.jpg").Sum(f => f.Length);
    }
    while (total > Mapping.CacheLimit && clock.Elapsed < TimeSpan.FromSeconds(90));
    Console.WriteLine(timings);
    Console.WriteLine($"{"  " + tiles + " tiles whole after",-44} {loaded.ToString("F0", CultureInfo.InvariantCulture)} ms; cache then {total} bytes (limit {Mapping.CacheLimit})");
}

static void Timed(HeadlessHost host, Timings timings)
{
    var start = Stopwatch.GetTimestamp();
    host.Frame();
    timings.Add(start, Stopwatch.GetTimestamp());
}

static int Whole(HeadlessHost host, Mapping mapping)
{
    var count = (2 * mapping.tileRange + 1) * (2 * mapping.tileRange + 1);
    var clock = Stopwatch.StartNew();
    while (mapping.activeTiles.Count < count)
    {
        if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new InvalidOperationException("the tiles did not load");
        Thread.Sleep(1);
        host.Frame();
    }
    return count;
}

static void Make(string folder, string name, long size, DateTime accessed)
{
    var path = Path.Combine(folder, name);
    using (var stream = File.Create(path)) stream.SetLength(size);
    File.SetLastAccessTimeUtc(path, accessed);
}

static void WaitForGrid(HeadlessHost host, Mapping mapping)
{
    var clock = Stopwatch.StartNew();
    while (mapping.activeTiles.Count < 25)
    {
        if (clock.Elapsed > TimeSpan.FromSeconds(20)) throw new InvalidOperationException("the tiles did not load");
        Thread.Sleep(1);
        host.Frame();
    }
}

// The raster scene's map at orthographic size 2.5 in a 540 × 960 window: a 5 × 5 grid; at the
// scene's 4.8 a 7 × 7 grid, at 20 a 19 × 19 one.
static (HeadlessHost Host, Mapping Mapping, Camera Camera) Map(LoopbackTileServer? server, string folder, float size = 2.5f)
{
    var host = new HeadlessHost(new Scene(new Log()));
    var camera = host.Scene.CreateNode("Main Camera");
    camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
    var lens = camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = size });
    var template = new SceneNode("Tile");
    template.AddComponent(new SpriteRenderer());
    var pin = new SceneNode("Pin");
    pin.AddComponent(new SpriteRenderer { Sprite = new Sprite(new Texture2D(64, 64)) });
    var tiles = server is null ? (RasterTiles)new OfflineRasterTiles() : new ServerRasterTiles(server.BaseUrl + "/{z}/{x}/{y}.png");
    var mapping = host.Scene.CreateNode("Mapping").AddComponent(new Mapping
    {
        tilePrefab = template,
        tileSize = 256f,
        userPinPrefab = pin,
        targetPinPrefab = pin,
        tiles = tiles,
        dataFolder = folder,
    });
    return (host, mapping, lens);
}
