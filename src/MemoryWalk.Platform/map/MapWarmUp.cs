using System.Diagnostics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// Runs a map of its own, headless and off the main thread, for the first second or so of a
/// scene that will show one. The runtime compiles the map's collections of tile ids, its tile
/// queue, its fetches and the sorting of what it draws the first time they run (code compiled
/// ahead of time cannot hold lists of our own value types), which would otherwise land in the
/// frames where the real map opens. This map draws nothing, logs nothing, and keeps its tiles in
/// a folder of its own that goes with it.
/// </summary>
public static class MapWarmUp
{
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(3);

    /// <param name="alsoRun">More of the same, run on the same worker first (the app's own code that the map's first frames use).</param>
    public static Task Start(Action? alsoRun = null) => Task.Run(() =>
    {
        alsoRun?.Invoke();
        Run();
    });

    private static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("memorywalk-warm-up-").FullName;
        try
        {
            var host = new HeadlessHost(new Scene(new Log()));
            var scene = host.Scene;
            MapServices.Of(scene).CacheFolder = folder;
            var camera = scene.CreateNode("Main Camera");
            camera.Transform.LocalPosition = new System.Numerics.Vector3(0, 100, -58);
            camera.Transform.LocalEulerAngles = new System.Numerics.Vector3(60, 0, 0);
            camera.AddComponent<Camera>();
            var map = scene.CreateNode("Map").AddComponent(new MapView { InitialCenter = new LatLon(38.714, -9.139) });
            // Blended things, which the title has none of, are sorted by distance: two glows make a sort.
            scene.CreateNode("Glow").AddComponent<Halo>();
            scene.CreateNode("Glow").AddComponent<Halo>();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < Longest && !Loaded(map))
            {
                host.Frame();
                new DrawList().Collect(scene.Root, scene.MainCamera!);
                Thread.Sleep(5);
            }
            // Calls off what is still loading. The tile cache is left open, not closed: a fetch
            // still on a worker may be in it, and closing it there would pull it from under that.
            map.Node.Destroy();
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder: the system clears it in time.
            }
        }
    }

    private static bool Loaded(MapView map)
    {
        var tiles = map.Root.Node.Children.Select(n => n.GetComponent<MapTile>()).OfType<MapTile>().ToList();
        return tiles.Count > 0 && tiles.All(t => t.State is TileState.Loaded or TileState.Empty);
    }
}
