using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Physics;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Tests.Mapview;

/// <summary>The mouse on the map screen: the wheel zooms, and nothing over the UI or made up from the mouse is a tap on the target.</summary>
public class MapInputTests
{
    private const string RayTest = " -------------------------->Check RayCast!";
    private const string Transition = "MapPinLocation-TransitionToNewObject-Tries to come here 1";

    private static readonly HitPlane Ground = new(Vector3.UnitY, Vector3.Zero);

    private static Vector2 PinPicture(MapScreenTour screen) =>
        screen.OnScreen(screen.TargetPin.GetComponentInChildren<SpriteRenderer>()!.Bounds.Center);

    private static Vector3 GroundUnder(MapScreenTour screen, Vector2 point)
    {
        var ray = screen.Camera.ScreenPointToRay(point);
        Assert.True(Ground.Raycast(ray, out var enter));
        return ray.GetPoint(enter);
    }

    /// <summary>Pans the map until the target pin's picture lies under a window point, and checks a ray there hits the pin.</summary>
    private static void PutTargetPinUnder(MapScreenTour screen, Vector2 point)
    {
        for (var i = 0; i < 4; i++)
        {
            var shift = GroundUnder(screen, point) - GroundUnder(screen, PinPicture(screen));
            var centre = screen.Map.GeoToWorld(screen.Map.Center, false);
            screen.Map.SetView(screen.Map.WorldToGeo(centre - shift), screen.Map.Zoom);
        }
        Assert.True(screen.Scene.Physics.Raycast(screen.Camera.ScreenPointToRay(point), out var hit) && hit.Transform.IsChildOf(screen.TargetPin.Transform),
            "the target pin is not under the point");
    }

    private static IEnumerable<string> TapLines(MapScreenTour screen) => screen.Infos.Where(l => l is RayTest or Transition);

    [Theory]
    [InlineData(16f, 1f, 17f)]
    [InlineData(16f, -1f, 15f)]
    [InlineData(16f, 3f, 19f)]
    [InlineData(20f, 1f, 20f)]
    [InlineData(1f, -1f, 1f)]
    public void TheWheelOverTheMapZoomsByTheButtonsStepsWithinTheirBounds(float start, float notches, float expected)
    {
        var screen = new MapScreenTour();
        screen.Map.SetView(screen.Map.Center, start);

        screen.Host.MoveTo(screen.Tour.WindowSize / 2);
        screen.Host.Wheel(notches);
        screen.Host.Frame();

        Assert.Equal(expected, screen.Map.Zoom);
    }

    [Fact]
    public void TheWheelTurnedInFractionsStepsOncePerWholeNotch()
    {
        var screen = new MapScreenTour();
        screen.Host.MoveTo(screen.Tour.WindowSize / 2);

        for (var i = 0; i < 3; i++)
        {
            screen.Host.Wheel(0.4f);
            screen.Host.Frame();
        }

        Assert.Equal(17f, screen.Map.Zoom);
    }

    [Fact]
    public void TheWheelOverTheTopMenuLeavesTheMapAlone()
    {
        var screen = new MapScreenTour();

        screen.Tour.Wheel(screen.Tour.Node("TopMenu/HomeButton"), 1);

        Assert.Equal(16f, screen.Map.Zoom);
    }

    [Fact]
    public void TheWheelOverTheTargetPinZoomsAndOpensNothing()
    {
        var screen = new MapScreenTour();
        var pin = screen.Tour.WindowSize / 2;
        PutTargetPinUnder(screen, pin);
        screen.Log.Clear();

        screen.Host.MoveTo(pin);
        screen.Host.Wheel(1);
        screen.Host.Frames(10);

        Assert.Equal(17f, screen.Map.Zoom);
        Assert.Equal(4, screen.Tour.States.state);
        Assert.Empty(TapLines(screen));
    }

    [Fact]
    public void TouchesMadeUpFromTheMouseForAPinchAreNeverATapOnTheTarget()
    {
        var screen = new MapScreenTour();
        var pin = screen.Tour.WindowSize / 2;
        var pinch = new PinchEmulator();
        // The pinch's fingers land either side of the pointer: put the pin under the first one.
        PutTargetPinUnder(screen, pin + new Vector2(pinch.StartHalfSpread, 0));
        screen.Log.Clear();

        for (var i = 0; i < 10; i++)
        {
            var frame = new InputFrame { PointerPosition = pin, Wheel = i == 0 ? 1 : 0 };
            pinch.Apply(frame, controlHeld: false);
            if (i == 0) Assert.Equal(TouchPhase.Began, Assert.Single(frame.Touches, t => t.Position.X > pin.X).Phase);
            screen.Scene.Step(screen.Host.Step, frame);
        }

        Assert.Equal(4, screen.Tour.States.state);
        Assert.Empty(TapLines(screen));
    }

    [Theory]
    [InlineData("ZoomButtons/ZoomInButton", 17f)]
    [InlineData("ZoomButtons/ZoomOutButton", 15f)]
    public void AZoomButtonOverTheTargetPinZoomsAndDoesNotOpenTheStory(string button, float expected)
    {
        var screen = new MapScreenTour();
        PutTargetPinUnder(screen, screen.ScreenRectOf(button).Center);
        screen.Log.Clear();

        screen.Click(button);

        Assert.Equal(expected, screen.Map.Zoom);
        Assert.Equal(4, screen.Tour.States.state);
        Assert.Empty(TapLines(screen));
    }

    [Fact]
    public void AFingerOnAZoomButtonOverTheTargetPinIsTheButtonsToo()
    {
        var screen = new MapScreenTour();
        var button = screen.ScreenRectOf("ZoomButtons/ZoomInButton").Center;
        PutTargetPinUnder(screen, button);
        screen.Log.Clear();

        screen.Host.Fingers((1, button));
        screen.Host.Frame();
        screen.Host.Fingers();
        screen.Host.Frame();

        Assert.Equal(17f, screen.Map.Zoom);
        Assert.Equal(4, screen.Tour.States.state);
        Assert.Empty(TapLines(screen));
    }
}
