using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Tests.Mapview;

/// <summary>
/// A headless scene with the tour's map camera and one offline map over the
/// Rossio, its tile cache in a folder of its own.
/// </summary>
internal sealed class HeadlessMap : IDisposable
{
    /// <param name="mapEnabled">A map left disabled sets itself up only when enabled.</param>
    public HeadlessMap(bool mapEnabled = true)
    {
        Folder = Directory.CreateTempSubdirectory("memorywalk-app-map-").FullName;
        MapServices.Of(Scene).CacheFolder = Folder;

        var camera = Scene.CreateNode("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 114f, -67f);
        camera.Transform.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        Camera = camera.AddComponent(new Camera { FieldOfView = 60f, FarClip = 2000f });

        Map = Scene.CreateNode("Map").AddComponent(new MapView { InitialCenter = new LatLon(38.7139, -9.1394), InitialZoom = 16, Enabled = mapEnabled });
    }

    public HeadlessHost Host { get; } = new();

    public Scene Scene => Host.Scene;

    public MapView Map { get; }

    public Camera Camera { get; }

    public string Folder { get; }

    public MapServices Services => MapServices.Of(Scene);

    /// <summary>The renderers of the map's tiles, as the map has made them so far.</summary>
    public IReadOnlyList<Renderer> TileRenderers =>
        Map.Root.Node.Children.Where(c => c.GetComponent<MapTile>() is not null).Select(c => c.GetComponent<Renderer>()!).ToList();

    public void Dispose()
    {
        Map.Node.Destroy();
        Services.TileCache.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
