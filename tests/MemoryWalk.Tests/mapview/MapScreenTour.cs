using System.Numerics;
using MemoryWalk.Catalogue;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;
using MemoryWalk.TestSupport;
using MemoryWalk.Tests.Scenes;

namespace MemoryWalk.Tests.Mapview;

/// <summary>
/// The tour scene opened on its map screen, the map set up, with a receiver the test moves
/// by hand; input goes through the host, the UI's event system and the map's components.
/// </summary>
internal sealed class MapScreenTour
{
    public static readonly LatLon Rossio = MemoryWalk.Scenes.Lisbon.Rossio;

    public MapScreenTour(int width = 540, int height = 960)
    {
        Tour = new Tour(firstState: 4, width, height, before: scene => Feed = FakeLocationProvider.AddTo(scene));
        // The map sets itself up in the second frame, the state manager asks for a recentre in the
        // third, and that recentre waits for a fix from the frame after the map is ready: give it
        // one at the Rossio and let it finish, so every test starts with no recentre pending.
        Host.Frames(3);
        FixAt(Rossio);
        Host.Frame();
        Log.Clear();
    }

    public Tour Tour { get; }

    public FakeLocationProvider Feed { get; private set; } = null!;

    public HeadlessHost Host => Tour.Host;

    public Scene Scene => Tour.Scene;

    public LogCapture Log => Tour.Log;

    public SceneNode Root => Tour.States.mapManager;

    public MapView Map => Root.GetComponentInChildren<MapView>()!;

    public MapZoom Zoom => Root.GetComponent<MapZoom>()!;

    public AllLocationsPins Pins => Root.GetComponent<AllLocationsPins>()!;

    public SceneNode TargetPin => Root.FindChild("TargetPin")!;

    public Camera Camera => Scene.MainCamera!;

    public IEnumerable<string> Infos => Log.Infos;

    /// <summary>A fix at <paramref name="position"/>, seen by the frame that runs now.</summary>
    public void FixAt(LatLon position)
    {
        Feed.Fix(position);
        Host.Frame();
    }

    /// <summary>Makes a catalogue site the target, as a pick in the list does, without leaving the map.</summary>
    public void Target(string site)
    {
        var tour = MemoryWalk.Flow.Tour.Of(Scene);
        var s = tour.Sites.Single(l => l.name == site);
        tour.Target = (s.name, s.latitude, s.longitude, s.description);
        Tour.States.currentLocation = s.name;
    }

    public static LatLon PositionOf(string site)
    {
        // The catalogue's own positions: the same for every scene, so no scene need be open.
        var (latitude, longitude) = Locations.SiteNames.Zip(Locations.SitePositions).Single(s => s.First == site).Second;
        return new LatLon(latitude, longitude);
    }

    /// <summary>The window point where a world point is drawn.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Click(string path) => Tour.Click(path);

    public RectF ScreenRectOf(string path)
    {
        Canvas.ForceUpdateAll(Scene);
        return Tour.Node(path).Rect().ScreenRect;
    }
}
