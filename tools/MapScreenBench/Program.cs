using FrameBench;
using System.Diagnostics;
using System.Numerics;
using MapScreenBench;
using MemoryWalk;
using MemoryWalk.Catalogue;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.UI;
using MemoryWalk.Scenes;

// What the tour's map screen costs: a frame with its 40 site pins, the target pin, their names and
// a full tile grid, standing still and while dragged; and one SetView with both pin components
// (and the target pin) listening. The log has no sinks, so the figures are the components' own;
// a second drag reports the same with every line written out (to a null writer), as the app's
// console sink does.
// Run: dotnet run -c Release --project tools/MapScreenBench [-- --window]
// With --window (under xvfb-run where there is no display) the drag also runs in a real window, draws included.
var folder = Directory.CreateTempSubdirectory("memorywalk-mapscreen-bench-").FullName;
try
{
    if (args.Contains("--window"))
    {
        DragInWindow(folder);
        return 0;
    }
    var (host, map) = MapScreen(new Log(), folder);
    // Until the JIT has settled on its optimised code: the first few thousand frames run slower.
    Drag(host, "warming up", report: false);
    Console.WriteLine($"Map screen at 540 x 960: {map.Root.Node.Children.Count(n => n.GetComponent<MapTile>() is not null)} tiles, all loaded; the target pin and {PinCount(host.Scene)} site pins");
    Idle(host);
    Drag(host, "no log sink");
    SetViewCost(host, map);
    LookupCost(host);

    var (logged, _) = MapScreen(new Log(new TextSink(TextWriter.Null)), folder);
    Drag(logged, "every line written");
}
finally
{
    Directory.Delete(folder, recursive: true);
}
return 0;

static (HeadlessHost Host, MapView Map) MapScreen(Log log, string folder)
{
    Locations.ResetForNewRun();
    var host = new HeadlessHost(new Scene(log));
    AppResources.RegisterTo(host.Scene);
    var states = TourScene.Build(host.Scene, firstState: 4, Path.Combine(folder, Guid.NewGuid().ToString("N")));
    host.Frame();
    // A site picked, as the list does: it has the target pin and the other 40 their own.
    var site = Locations.lisbonLocations.Single(s => s.name == "LARGO DO ROSSIO");
    Locations.targetLocation = (site.name, site.latitude, site.longitude, site.description);
    states.currentLocation = site.name;
    host.Scene.FindFirst<AllLocationsPins>()!.RefreshPins();
    host.Frame();
    var map = host.Scene.FindFirst<MapView>()!;
    // The offline basemap draws its tiles on worker threads; wait for the whole grid.
    for (var i = 0; i < 2000 && !AllLoaded(map); i++)
    {
        host.Frame();
        Thread.Sleep(2);
    }
    if (!AllLoaded(map)) throw new InvalidOperationException("the tile grid did not load");
    return (host, map);
}

static bool AllLoaded(MapView map)
{
    var tiles = map.Root.Node.Children.Select(n => n.GetComponent<MapTile>()).OfType<MapTile>().ToList();
    return tiles.Count > 0 && tiles.All(t => t.State is TileState.Loaded or TileState.Empty);
}

static int PinCount(Scene scene) => scene.FindFirst<AllLocationsPins>()!.Pins.Count;

static void Idle(HeadlessHost host)
{
    var timings = new Timings("standing still: Scene.Step");
    var allocated = Frames(host, timings, 600, _ => { });
    Console.WriteLine($"{timings}, {allocated} B allocated a frame");
}

static void Drag(HeadlessHost host, string what, bool report = true)
{
    // A mouse held down and swung left and right over the map's middle: a SetView every frame, within the loaded grid.
    var middle = new Vector2(270, 560);
    host.PressAt(middle);
    host.Frame();
    var timings = new Timings($"dragging ({what}): Scene.Step");
    var allocated = Frames(host, timings, report ? 600 : 3000, i => host.MoveTo(middle + new Vector2(40 * MathF.Sin(i / 20f), 0)));
    host.Release();
    host.Frame();
    if (report) Console.WriteLine($"{timings}, {allocated} B allocated a frame");
}

static long Frames(HeadlessHost host, Timings timings, int count, Action<int> input)
{
    for (var i = 0; i < 60; i++)
    {
        input(i);
        host.Frame();
    }
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < count; i++)
    {
        input(i);
        var start = Stopwatch.GetTimestamp();
        host.Frame();
        timings.Add(start, Stopwatch.GetTimestamp());
    }
    return (GC.GetAllocatedBytesForCurrentThread() - before) / count;
}

static void SetViewCost(HeadlessHost host, MapView map)
{
    var centre = map.Center;
    for (var i = 0; i < 2000; i++) map.SetView(centre with { Longitude = centre.Longitude + (i % 10) * 1e-5 }, map.Zoom);
    const int calls = 20000;
    var clock = Stopwatch.StartNew();
    for (var i = 0; i < calls; i++) map.SetView(centre with { Longitude = centre.Longitude + (i % 10) * 1e-5 }, map.Zoom);
    Console.WriteLine($"SetView with the target pin and {PinCount(host.Scene)} site pins listening: {clock.Elapsed.TotalMicroseconds / calls:F1} µs a call");
}

static void LookupCost(HeadlessHost host)
{
    // What a pin tap asks of the scene: the main camera, then a ray cast over the 3D pins and a point test over the 2D boxes.
    var scene = host.Scene;
    var ray = scene.MainCamera!.ScreenPointToRay(new Vector2(270, 560));
    const int calls = 20000;
    var clock = Stopwatch.StartNew();
    for (var i = 0; i < calls; i++) _ = scene.MainCamera;
    var camera = clock.Elapsed.TotalMicroseconds / calls;
    clock.Restart();
    for (var i = 0; i < calls; i++) scene.Physics.Raycast(ray, out _);
    var raycast = clock.Elapsed.TotalMicroseconds / calls;
    clock.Restart();
    for (var i = 0; i < calls; i++) scene.Physics2D.OverlapPoint(new Vector2(ray.Origin.X, ray.Origin.Y));
    var overlap = clock.Elapsed.TotalMicroseconds / calls;
    Console.WriteLine($"Scene.MainCamera {camera:F3} µs; Physics.Raycast {raycast:F2} µs; Physics2D.OverlapPoint {overlap:F2} µs ({CountNodes(scene.Root)} nodes in the tree)");
}

static int CountNodes(SceneNode node) => 1 + node.Children.Sum(CountNodes);

static void DragInWindow(string folder)
{
    using var window = new DesktopHost(new DesktopHostOptions { TargetFps = 0, DrawUnchangedFrames = true });
    using var canvases = new CanvasRenderer();
    window.AddOverlay(canvases);
    var (host, _) = MapScreen(new Log(), folder);
    // Long enough for the JIT to settle on its optimised code.
    const int warmUpFrames = 1200;
    var clock = new FrameClock(warmUpFrames, "window, dragging");
    host.Scene.CreateNode("Frame Clock").AddComponent(clock);
    // First in the tree, so its handler starts the frame's clock before any other runs.
    clock.Node.SetSiblingIndex(0);
    window.AddOverlay(clock);
    var middle = new Vector2(270, 560);
    var frame = 0;
    window.Loop.InputScript = input =>
    {
        input.PointerPosition = middle + new Vector2(40 * MathF.Sin(frame++ / 20f), 0);
        input.PrimaryDown = true;
    };
    window.Run(host.Scene, warmUpFrames + 600);
    Console.WriteLine(clock.Submission);
    Console.WriteLine(clock.Frame);
}
