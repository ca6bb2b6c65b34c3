using System.Numerics;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;
using Xunit;

namespace MemoryWalk.TestSupport;

/// <summary>A headless scene with the tour's map camera and one map over the Rossio, its cache in a folder of its own.</summary>
public sealed class TestMap : IDisposable
{
    public static readonly LatLon Rossio = new(38.7139, -9.1394);

    /// <summary>The <c>--location</c> forms with the simulated visitor starting at the Rossio, as the app has them.</summary>
    public static readonly LocationForms Locations = new("the Rossio", Rossio);

    /// <param name="configure">Sets the map's fields before it is added; a map left disabled sets itself up only when enabled.</param>
    public TestMap(TileSource? source = null, bool camera = true, Action<MapView>? configure = null)
    {
        Folder = Directory.CreateTempSubdirectory("memorywalk-map-").FullName;
        Host = new HeadlessHost();
        MapServices.Of(Scene).CacheFolder = Folder;
        if (camera)
        {
            var node = Scene.CreateNode("Main Camera");
            node.Transform.LocalPosition = new Vector3(0f, 114f, -67f);
            node.Transform.LocalEulerAngles = new Vector3(60f, 0f, 0f);
            Camera = node.AddComponent(new Camera { FieldOfView = 60f, FarClip = 2000f });
        }
        Map = new MapView { InitialCenter = Rossio, InitialZoom = 16, ConfiguredTileSource = source };
        configure?.Invoke(Map);
        Scene.CreateNode("Map").AddComponent(Map);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public MapView Map { get; }

    public Camera? Camera { get; }

    public string Folder { get; }

    public MapServices Services => MapServices.Of(Scene);

    public IReadOnlyList<MapTile> Tiles => Map.Root.Node.Children.Select(c => c.GetComponent<MapTile>()).OfType<MapTile>().ToList();

    /// <summary>The renderers of the map's tiles, as the map has made them so far.</summary>
    public IReadOnlyList<Renderer> TileRenderers => Tiles.Select(t => t.Node.GetComponent<Renderer>()!).ToList();

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds; tile loads finish on worker threads, so the
    /// bound is at least <paramref name="limit"/> frames and 15 s of wall-clock time, whichever is
    /// later: a busy machine slows the workers, not the frames. It only fails a test that would hang.
    /// </summary>
    public void FramesUntil(Func<bool> done, int limit = 600)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; (i < limit || clock.Elapsed.TotalSeconds < 15) && !done(); i++)
        {
            Host.Frame();
            if (!done()) Thread.Sleep(2);
        }
        Assert.True(done(), "the map did not get there in time");
    }

    public void Dispose()
    {
        Map.Node.Destroy();
        Services.TileCache.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
