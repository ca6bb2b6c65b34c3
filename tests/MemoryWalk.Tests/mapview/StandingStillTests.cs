using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Tests.Scenes;

namespace MemoryWalk.Tests.Mapview;

/// <summary>The map screen with the real location service: a visitor who stops is still seen there.</summary>
public class StandingStillTests
{
    private const string Arrived = " -------------------------->User is within 25 meters of the pin!";

    private static Tour MapWith(string location) =>
        new(firstState: 4, before: scene => DeviceServices.AddTo(scene, AppOptions.Locations.Parse(location), grantLocation: true));

    private static int FramesUntil(Tour tour, Func<bool> condition, int limit)
    {
        for (var frame = 1; frame <= limit; frame++)
        {
            tour.Host.Frame();
            if (condition()) return frame;
        }
        return -1;
    }

    [Theory]
    [InlineData("sim:38.7060,-9.1450")]
    [InlineData("fixed:38.7060,-9.1450")]
    public void AVisitorStandingStillIsRecentredOnWhenTheMapOpens(string location)
    {
        var tour = MapWith(location);
        var map = tour.Scene.FindFirst<MapView>()!;

        var frames = FramesUntil(tour, () => tour.Log.Infos.Contains("RECENTER ON PLAYER"), 400);

        Assert.InRange(frames, 1, 2 * 60);
        Assert.Equal(38.7060, map.Center.Latitude, 1e-6);
        Assert.Equal(-9.1450, map.Center.Longitude, 1e-6);
    }

    [Fact]
    public void AVisitorWhoStops21MetresFromTheSiteArrives()
    {
        // The visitor has stopped 21 m south of the site when the map opens: no walking key acts
        // there before the map shows, so only the fixes of a visitor standing still can tell.
        // The target a new tour starts with, as the map opens on it.
        var site = MemoryWalk.Flow.Tour.DefaultTarget;
        var tour = MapWith("sim:" + FormattableString.Invariant($"{site.latitude - 21 / 111195.0},{site.longitude}"));
        var stoppedAt = ((SimulatedWalker)tour.Scene.FindFirst<LocationService>()!.provider!).Position;
        Assert.InRange(Geodesy.Metres(stoppedAt, new LatLon(site.latitude, site.longitude)), 20.5, 21.5);

        var frames = FramesUntil(tour, () => tour.States.state == 5, 5 * 60);

        Assert.InRange(frames, 1, 2 * 60 + 1);
        Assert.Single(tour.Log.Infos, Arrived);
    }

    [Fact]
    public void AFixedPositionAtTheTargetOpensItsDescription()
    {
        var tour = MapWith("fixed:38.7100,-9.1400");

        var frames = FramesUntil(tour, () => tour.States.state == 5, 300);

        Assert.InRange(frames, 1, 300);
        Assert.Contains(Arrived, tour.Log.Infos);
    }
}
