using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Render;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Tests.Tilemap;

/// <summary>
/// A headless scene with an orthographic main camera at (0, 0, −10) and one raster map with
/// 256-pixel tiles (so the tile step is 2.56), its tile cache in a folder of its own.
/// </summary>
internal sealed class RasterMap : IDisposable
{
    /// <summary>Pins 64 pixels square at 100 pixels a unit: 0.64 world units.</summary>
    public const float PinSize = 0.64f;

    public const float Step = 2.56f;

    public RasterMap(RasterTiles tiles, float orthoSize = 2.5f, LocationOption? location = null, string? folder = null, bool grantLocation = true)
    {
        Folder = folder ?? Directory.CreateTempSubdirectory("memorywalk-raster-").FullName;
        if (location is not null) Service = DeviceServices.AddTo(Scene, location, grantLocation);
        var camera = Scene.CreateNode("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera = camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = orthoSize });
        Mapping = Scene.CreateNode("Mapping").AddComponent(new Mapping
        {
            tilePrefab = Template("Tile", null),
            tileSize = 256f,
            userPinPrefab = Template("UserPin", Pin()),
            targetPinPrefab = Template("TargetPin", Pin()),
            tiles = tiles,
            dataFolder = Folder,
            locationService = Service,
        });
    }

    public HeadlessHost Host { get; } = new();

    public Scene Scene => Host.Scene;

    public LogCapture Log => Host.Capture;

    public Camera Camera { get; }

    public Mapping Mapping { get; }

    public LocationService? Service { get; }

    public string Folder { get; }

    public DataFiles Files => new(Folder);

    public IEnumerable<string> GenerateLines => Log.Infos.Where(l => l.StartsWith("Generating tile at ", StringComparison.Ordinal));

    /// <summary>Tile nodes under the map, shown or not in the table.</summary>
    public List<SceneNode> TileNodes => Mapping.Node.Children.Where(c => c.Name.StartsWith("Tile_", StringComparison.Ordinal)).ToList();

    public List<SceneNode> Pins(string prefix) => Mapping.Node.Children.Where(c => c.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>Steps frames (in real time as well, for requests on other threads) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"Not reached within {seconds} s. Log:\n" + string.Join("\n", Log.Lines.TakeLast(20)));
            Host.Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>Moves the camera to a point of the map frame.</summary>
    public void MoveCamera(float x, float y) => Camera.Transform.Position = new Vector3(x, y, -10f);

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }

    private static SceneNode Template(string name, Sprite? sprite)
    {
        var template = new SceneNode(name);
        template.AddComponent(new SpriteRenderer { Sprite = sprite });
        return template;
    }

    private static Sprite Pin() => new(new Texture2D(64, 64));
}

/// <summary>Tiles that never arrive, counting what was asked for (from the map's workers): the grid without any network.</summary>
internal sealed class PendingTiles : RasterTiles
{
    private readonly ConcurrentQueue<(int Zoom, int X, int Y)> _requests = new();

    public IReadOnlyList<(int Zoom, int X, int Y)> Requests => [.. _requests];

    public override string Attribution => "";

    public override TileResponse Fetch(int zoom, int x, int y)
    {
        _requests.Enqueue((zoom, x, y));
        return new TileResponse(new TaskCompletionSource<DecodedImage>().Task);
    }
}
