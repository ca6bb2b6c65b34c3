using System.Numerics;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Physics;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;
using MemoryWalk.Tests.Scenes;

namespace MemoryWalk.Tests.Mapview;

/// <summary>
/// Taps on the map screen of the tour, under a flat orthographic camera as the raster map has,
/// with flat pins in the world x-y plane.
/// </summary>
public class PinClickManagerTests
{
    private const string Site = "ALFANDEGA NOVA ";

    private readonly Tour _tour;
    private readonly Camera _flat;
    private readonly SceneNode _mapScreen;

    public PinClickManagerTests()
    {
        _tour = new Tour(firstState: 4);
        foreach (var camera in _tour.Scene.FindAll<Camera>(includeInactive: true)) camera.IsMain = false;
        var node = _tour.Scene.CreateNode("Raster Camera");
        node.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        _flat = node.AddComponent(new Camera { Orthographic = true, OrthographicSize = 5f });

        _mapScreen = _tour.Node("MapManager");
        if (_tour.Scene.FindFirst<PinClickManager>(includeInactive: true) is null) _mapScreen.AddChild("PinClickManager").AddComponent<PinClickManager>();
    }

    private IEnumerable<string> Taps => _tour.Log.Infos.Where(l => l.StartsWith("Pin clicked: "));

    private SceneNode Pin(string name, Vector2 at, float z = 0f, bool tappable = true)
    {
        var pin = _mapScreen.AddChild(name);
        pin.Transform.Position = new Vector3(at, z);
        pin.AddComponent(new BoxCollider2D { Size = new Vector2(1f, 1f) });
        if (!tappable) return pin;
        pin.AddComponent(new SitePin { site = MemoryWalk.Flow.Tour.Of(_tour.Scene).SiteNamed(name)! });
        pin.AddComponent<PinInteraction>();
        return pin;
    }

    private Vector2 ScreenOf(Vector2 world)
    {
        var screen = _flat.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("finger")]
    public void ATapOnAPinOpensTheDescriptionOfTheSiteItIsNamedAfter(string pointer)
    {
        Pin(Site, new Vector2(1f, -2f));
        var at = ScreenOf(new Vector2(1.2f, -1.8f));

        if (pointer == "mouse") _tour.Host.ClickAt(at);
        else
        {
            _tour.Host.Fingers((0, at));
            _tour.Host.Frame();
            _tour.Host.Fingers();
            _tour.Host.Frame();
        }

        Assert.Equal(["Pin clicked: " + Site], Taps);
        Assert.Equal(5, _tour.States.state);
        Assert.Equal(Site, _tour.States.currentLocation);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "Pin clicked: Signpost")]
    public void APressBesidePinsWritesNothingAndOneOnAColliderWithoutAPinOnlyItsName(bool onSignpost, string line)
    {
        Pin(Site, new Vector2(1f, -2f));
        Pin("Signpost", new Vector2(-2f, 1f), tappable: false);

        // Held for a few frames: only the frame of the press counts.
        _tour.Host.PressAt(ScreenOf(onSignpost ? new Vector2(-2f, 1f) : new Vector2(0f, 0f)));
        _tour.Host.Frames(3);
        _tour.Host.Release();
        _tour.Host.Frame();

        Assert.Equal(line == "" ? [] : [line], Taps);
        Assert.Equal(4, _tour.States.state);
    }

    [Fact]
    public void ATapOnAZoomButtonLyingOverAPinDoesNotReachThePin()
    {
        var button = _tour.Node("ZoomButtons/ZoomInButton");
        Canvas.ForceUpdateAll(_tour.Scene);
        var screen = button.Rect().ScreenRect.Center;
        var world = _flat.ScreenToWorldPoint(new Vector3(screen, 0f));
        var pin = Pin(Site, new Vector2(world.X, world.Y));
        Assert.Same(pin, _tour.Scene.Physics2D.OverlapPoint(new Vector2(world.X, world.Y))?.Node);

        _tour.Click(button);

        Assert.Empty(Taps);
        Assert.Equal(4, _tour.States.state);
    }

    [Fact]
    public void OfTwoOverlappingPinsOnlyTheNearerIsTapped()
    {
        Pin("CAIS", new Vector2(0f, 0f));
        Pin(Site, new Vector2(0.3f, 0.3f), z: -1f);

        _tour.Host.ClickAt(ScreenOf(new Vector2(0.1f, 0.1f)));

        Assert.Equal(["Pin clicked: " + Site], Taps);
        Assert.Equal(Site, _tour.States.currentLocation);
    }
}
