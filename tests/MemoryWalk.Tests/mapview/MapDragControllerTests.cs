using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Physics;

namespace MemoryWalk.Tests.Mapview;

public class MapDragControllerTests
{
    // Open map between the top menu and the buttons, at 540 × 960.
    private static readonly Vector2 A = new(200, 560);
    private static readonly Vector2 B = new(330, 690);
    private static readonly Vector2 C = new(150, 420);

    private static LatLon UnderPoint(MapScreenTour screen, Vector2 point)
    {
        var ray = screen.Camera.ScreenPointToRay(point);
        new HitPlane(Vector3.UnitY, Vector3.Zero).Raycast(ray, out var enter);
        return screen.Map.WorldToGeo(ray.GetPoint(enter));
    }

    private static void AssertNear(LatLon expected, LatLon actual) =>
        Assert.True(Math.Abs(expected.Latitude - actual.Latitude) < 1e-7 && Math.Abs(expected.Longitude - actual.Longitude) < 1e-7, $"expected {expected}, got {actual}");

    /// <summary>Presses at the first point, moves through the others a frame each, and lets go.</summary>
    private static void MouseDrag(HeadlessHost host, Vector2 from, params Vector2[] through)
    {
        host.PressAt(from);
        host.Frame();
        foreach (var point in through)
        {
            host.MoveTo(point);
            host.Frame();
        }
        host.Release();
        host.Frame();
    }

    [Fact]
    public void AFingerDragKeepsThePlaceItTouchedUnderTheFingerAndTheZoom()
    {
        var screen = new MapScreenTour();
        var touched = UnderPoint(screen, A);

        screen.Host.Fingers((1, A));
        screen.Host.Frame();
        screen.Host.Fingers((1, Vector2.Lerp(A, B, 0.5f)));
        screen.Host.Frame();
        screen.Host.Fingers((1, B));
        screen.Host.Frame();
        screen.Host.Fingers();
        screen.Host.Frame();

        AssertNear(touched, UnderPoint(screen, B));
        Assert.Equal(16f, screen.Map.Zoom);
    }

    [Fact]
    public void ASecondFingerEndsTheDragUntilAllFingersLiftAndOneTouchesAgain()
    {
        var screen = new MapScreenTour();
        screen.Host.Fingers((1, A));
        screen.Host.Frame();
        screen.Host.Fingers((1, B));
        screen.Host.Frame();
        var panned = screen.Map.Center;

        screen.Host.Fingers((1, B), (2, C));
        screen.Host.Frame();
        screen.Host.Fingers((1, A), (2, C));
        screen.Host.Frame();
        screen.Host.Fingers((1, C));
        screen.Host.Frame();
        Assert.Equal(panned, screen.Map.Center);

        screen.Host.Fingers();
        screen.Host.Frame();
        var touched = UnderPoint(screen, C);
        screen.Host.Fingers((3, C));
        screen.Host.Frame();
        screen.Host.Fingers((3, A));
        screen.Host.Frame();
        AssertNear(touched, UnderPoint(screen, A));
    }

    [Fact]
    public void APressOnAButtonStartsNoDrag()
    {
        var screen = new MapScreenTour();
        var start = (screen.Map.Center, screen.Map.Zoom);

        MouseDrag(screen.Host, screen.ScreenRectOf("ZoomButtons/ZoomInButton").Center, A, B);

        Assert.Equal(start, (screen.Map.Center, screen.Map.Zoom));
    }

    [Fact]
    public void AMouseDragBackToItsStartReturnsTheMapToItsStartingCentre()
    {
        var screen = new MapScreenTour();
        var start = screen.Map.Center;

        screen.Host.PressAt(A);
        screen.Host.Frame();
        screen.Host.MoveTo(B);
        screen.Host.Frame();
        Assert.NotEqual(start, screen.Map.Center);
        screen.Host.MoveTo(C);
        screen.Host.Frame();
        screen.Host.MoveTo(A);
        screen.Host.Frame();
        screen.Host.Release();
        screen.Host.Frame();

        AssertNear(start, screen.Map.Center);
    }

    [Fact]
    public void ADragBeforeTheMapIsSetUpDoesNothingAndOneAfterItPans()
    {
        var tour = new Scenes.Tour(firstState: 3);
        var map = tour.States.mapManager.GetComponentInChildren<MapView>(includeInactive: true)!;
        map.Enabled = false;
        tour.States.SetState(4);
        var start = map.Center;

        MouseDrag(tour.Host, A, B);
        Assert.Equal(start, map.Center);
        Assert.DoesNotContain("MapDragController ready", tour.Log.Infos);

        map.Enabled = true;
        tour.Host.Frames(2);
        Assert.Contains("MapDragController ready", tour.Log.Infos);
        MouseDrag(tour.Host, A, B);
        Assert.NotEqual(start, map.Center);
    }
}
