using System.Numerics;
using MemoryWalk.Catalogue;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Tests.Mapview;

public class MapPinLocationTests
{
    private const string Arrived = " -------------------------->User is within 25 meters of the pin!";
    private const string RayTest = " -------------------------->Check RayCast!";
    private const string Transition = "MapPinLocation-TransitionToNewObject-Tries to come here 1";

    private static LatLon North(LatLon origin, double metres) => origin with { Latitude = origin.Latitude + metres / 6371000.0 * 180.0 / Math.PI };

    /// <summary>The nearest point north of <paramref name="site"/> that the arrival's own distance puts at 25 m or more.</summary>
    private static LatLon FirstPointAtLeast25Metres(LatLon site)
    {
        double near = 0, far = 1e-3;
        for (var i = 0; i < 80; i++)
        {
            var mid = (near + far) / 2;
            if (MapPinLocation.HaversineDistance(site with { Latitude = site.Latitude + mid }, site) >= 25.0) far = mid;
            else near = mid;
        }
        return site with { Latitude = site.Latitude + far };
    }

    [Theory]
    [InlineData(24.9, true)]
    [InlineData(25.0, false)]
    public void AFixCloserThan25MetresOpensTheSitesDescription(double metres, bool arrives)
    {
        var screen = new MapScreenTour();
        screen.Target("CAIS");
        var site = MapScreenTour.PositionOf("CAIS");
        var at = metres == 25.0 ? FirstPointAtLeast25Metres(site) : North(site, metres);
        Assert.Equal(metres, MapPinLocation.HaversineDistance(at, site), 4);

        screen.FixAt(at);

        Assert.Equal(arrives, screen.Infos.Contains(Arrived));
        Assert.Equal(arrives ? 5 : 4, screen.Tour.States.state);
        Assert.Equal(!arrives, screen.TargetPin.ActiveSelf);
        if (arrives) Assert.Equal("CAIS", Scenes.Tour.LabelOf(screen.Tour.Node("DescriptionPanel/Title")).Text);
    }

    [Fact]
    public void EverySiteOfAVisitCanBeReachedOnFootButAReachedOneDoesNotFireAgain()
    {
        // Two sites near the top of the list, where a click reaches them without scrolling.
        const string first = "HOSPITAL DE TODOS OS SANTOS";
        var screen = new MapScreenTour();
        screen.Click("TopMenu/LocationsButton");
        screen.Tour.Click(screen.Tour.Entries.Single(e => e.Name == first));
        screen.FixAt(MapScreenTour.PositionOf(first));
        Assert.Equal(5, screen.Tour.States.state);

        screen.Click("TopMenu/BackButton");
        screen.FixAt(North(MapScreenTour.PositionOf(first), 3));
        Assert.Equal(4, screen.Tour.States.state);
        Assert.Single(screen.Infos, Arrived);

        screen.Click("TopMenu/LocationsButton");
        screen.Tour.Click(screen.Tour.Entries.Single(e => e.Name == "MOCAMBO"));
        screen.FixAt(North(MapScreenTour.PositionOf("MOCAMBO"), 10));
        Assert.Equal(5, screen.Tour.States.state);
        Assert.Equal("MOCAMBO", screen.Tour.States.currentLocation);
        Assert.Equal(2, screen.Infos.Count(l => l == Arrived));
    }

    [Fact]
    public void ALastKnownPositionAtTheTargetIsNotAnArrivalUntilANewFixComes()
    {
        var screen = new MapScreenTour();
        screen.FixAt(MapScreenTour.PositionOf("CAIS"));
        screen.Target("CAIS");

        screen.Host.Frames(10);
        Assert.Equal(4, screen.Tour.States.state);

        screen.FixAt(MapScreenTour.PositionOf("CAIS"));
        Assert.Equal(5, screen.Tour.States.state);
    }

    [Fact]
    public void ATapOnThePinsPictureOpensTheDescriptionAndATapBesideItOnlyTestsTheRay()
    {
        var screen = new MapScreenTour();
        screen.Target("CAIS");
        screen.Map.SetView(MapScreenTour.PositionOf("CAIS"), 16f);
        screen.Host.Frame();
        var picture = OnScreenCentre(screen);

        screen.Host.ClickAt(picture + new Vector2(-120, 0));
        Assert.Equal([RayTest], screen.Infos.Where(l => l == RayTest || l == Transition));
        Assert.Equal(4, screen.Tour.States.state);

        screen.Host.ClickAt(picture);
        Assert.Equal([RayTest, RayTest, Transition], screen.Infos.Where(l => l == RayTest || l == Transition));
        Assert.Equal(5, screen.Tour.States.state);
        Assert.Contains("MapPinLocation-CleanUpAftrTransition-AbriuDescrição comCAIS", screen.Infos);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BackFromTheStoryThePinShowsOnItsSiteInEveryFrame(bool openedByATap)
    {
        // A site a few hundred metres from the visitor, in view when the map recentres on them.
        var screen = new MapScreenTour();
        screen.Target("RUA DOS DOURADORES");
        var site = MapScreenTour.PositionOf("RUA DOS DOURADORES");
        screen.Map.SetView(site, 16f);
        screen.Host.Frame();
        if (openedByATap) screen.Host.ClickAt(OnScreenCentre(screen));
        else screen.FixAt(site);
        Assert.Equal(5, screen.Tour.States.state);
        screen.Host.Seconds(1);

        screen.Click("TopMenu/BackButton");
        // The recentre and the fixes of the next seconds come and go; the pin stays.
        for (var frame = 0; frame < 150; frame++)
        {
            if (frame % 60 == 0) screen.Feed.Fix(openedByATap ? MapScreenTour.Rossio : site);
            screen.Host.Frame();
            Assert.Equal(4, screen.Tour.States.state);
            Assert.True(screen.TargetPin.ActiveInHierarchy, $"the pin is hidden {frame} frames after coming back");
            var expected = screen.Map.GeoToWorld(site, false) + new Vector3(0, 5, 0);
            Assert.True(Vector3.Distance(expected, screen.TargetPin.Transform.Position) < 1e-3f, $"the pin is off its site {frame} frames after coming back");
            var at = OnScreenCentre(screen);
            Assert.True(at.X > 0 && at.Y > 0 && at.X < 540 && at.Y < 960, $"the pin is off the window at {at}");
        }
    }

    [Fact]
    public void APressAndABeginningTouchInOneFrameTestTheRayTwice()
    {
        var screen = new MapScreenTour();
        var beside = OnScreenCentre(screen) + new Vector2(-120, 0);

        screen.Host.PressAt(beside);
        screen.Host.Fingers((1, beside));
        screen.Host.Frame();

        Assert.Equal([RayTest, RayTest], screen.Infos.Where(l => l == RayTest || l == Transition));
    }

    [Fact]
    public void ThePinFollowsEveryViewChangeFiveUnitsAboveItsSiteButNotARedraw()
    {
        var screen = new MapScreenTour();
        screen.Target("CAIS");

        screen.Click("ZoomButtons/ZoomInButton");

        var expected = screen.Map.GeoToWorld(MapScreenTour.PositionOf("CAIS"), false) + new Vector3(0, 5, 0);
        Assert.True(Vector3.Distance(expected, screen.TargetPin.Transform.Position) < 1e-3f, $"the pin is at {screen.TargetPin.Transform.Position}, its site at {expected}");
        Assert.Contains("TARGET SCALE = (1.00, 1.00, 1.00)", screen.Infos);

        screen.Log.Clear();
        screen.Map.ConfiguredTileSource = new BlankTiles();
        Assert.Contains("FIRST MAP REDRAWN", screen.Infos);
        Assert.DoesNotContain(screen.Infos, l => l.StartsWith("UPDATED TARGET PIN"));
    }

    [Fact]
    public void TheSinglePrecisionDistanceIsZeroForOnePointAndAgreesWithTheDoubleOneAcrossTown()
    {
        var rossio = MapScreenTour.Rossio;
        var belem = new LatLon(38.6916, -9.2160);

        Assert.Equal(0.0, MapPinLocation.HaversineDistance(rossio, rossio));
        var metres = MapPinLocation.HaversineDistance(rossio, belem);
        Assert.InRange(metres, Geodesy.Metres(rossio, belem) * 0.999, Geodesy.Metres(rossio, belem) * 1.001);
    }

    private static Vector2 OnScreenCentre(MapScreenTour screen) =>
        screen.OnScreen(screen.TargetPin.GetComponentInChildren<SpriteRenderer>()!.Bounds.Center);
}
