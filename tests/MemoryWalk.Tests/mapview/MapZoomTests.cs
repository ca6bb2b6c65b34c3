using System.Numerics;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Tests.Mapview;

public class MapZoomTests
{
    private static readonly LatLon Alfama = new(38.7115, -9.1300);

    [Theory]
    [InlineData(16f, "ZoomIn", 15f)]
    [InlineData(16f, "ZoomOut", 17f)]
    [InlineData(1f, "ZoomIn", 1f)]
    [InlineData(20f, "ZoomOut", 20f)]
    [InlineData(19.5f, "ZoomOut", 20f)]
    public void ZoomInLowersTheLevelAndZoomOutRaisesItWithinTheBounds(float start, string operation, float expected)
    {
        var screen = new MapScreenTour();
        screen.Map.SetView(screen.Map.Center, start);

        if (operation == "ZoomIn") screen.Zoom.ZoomIn();
        else screen.Zoom.ZoomOut();

        Assert.Equal(expected, screen.Map.Zoom);
    }

    [Fact]
    public void ThePlusButtonBringsTheMapCloserAndTheMinusButtonTakesItFarther()
    {
        var screen = new MapScreenTour();

        screen.Click("ZoomButtons/ZoomInButton");
        Assert.Equal(17f, screen.Map.Zoom);

        screen.Click("ZoomButtons/ZoomOutButton");
        screen.Click("ZoomButtons/ZoomOutButton");
        Assert.Equal(15f, screen.Map.Zoom);
    }

    [Fact]
    public void ZoomOutLogsTheCurrentNewAndFinalZoomAroundItsSetView()
    {
        var screen = new MapScreenTour();
        screen.Log.Clear();

        screen.Zoom.ZoomOut();

        var lines = screen.Infos.Where(l => !l.StartsWith("PIN SCALE") && !l.StartsWith("UPDATED TARGET PIN") && !l.StartsWith("TARGET SCALE"));
        Assert.Equal(["========== ZOOM OUT ==========", "Current Zoom: 16", "New Zoom: 17", "Center: -9.13940,38.71390", "Final Zoom: 17"], lines);
        // The pins moved inside the call, between the centre line and the final one.
        var all = screen.Infos.ToList();
        Assert.InRange(all.IndexOf("UPDATED TARGET PIN True"), all.IndexOf("Center: -9.13940,38.71390") + 1, all.IndexOf("Final Zoom: 17") - 1);
    }

    [Fact]
    public void TheResetButtonRestoresTheStartViewAndAMapScaleOfExactlyOne()
    {
        var screen = new MapScreenTour();
        var start = (screen.Map.Center, screen.Map.Zoom);

        screen.Click("ZoomButtons/ZoomInButton");
        screen.Click("ZoomButtons/ZoomInButton");
        screen.Map.SetView(Alfama, screen.Map.Zoom);
        Assert.NotEqual(start, (screen.Map.Center, screen.Map.Zoom));

        screen.Click("ZoomButtons/ResetButton");

        Assert.Equal(start, (screen.Map.Center, screen.Map.Zoom));
        Assert.Equal(Vector3.One, screen.Map.Root.LocalScale);
        Assert.Contains("Scene reset: Map transform scale and zoom restored.", screen.Infos);
    }

    [Fact]
    public void WithoutAFreshFixARecenterOnlyLogsTheRequestAndNothingMoves()
    {
        var screen = new MapScreenTour();
        screen.Log.Clear();

        screen.Zoom.RecenterOnPlayer();
        screen.Host.Frames(30);

        Assert.Equal(["========== RECENTER REQUESTED ==========", "If nothing happens, check if you are indoors with NO ACTIVE GPS"], screen.Infos);
        Assert.Equal(MapScreenTour.Rossio, screen.Map.Center);
    }

    [Fact]
    public void TwoRequestsInOneFrameRecentreTwiceInTheFrameOfTheFixTheSecondFromTheVisitor()
    {
        var screen = new MapScreenTour();
        screen.Zoom.RecenterOnPlayer();
        screen.Zoom.RecenterOnPlayer();
        screen.Host.Frames(3);
        screen.Log.Clear();

        screen.FixAt(Alfama);

        var lines = screen.Infos.Where(l => !l.StartsWith("PIN SCALE") && !l.StartsWith("UPDATED TARGET PIN") && !l.StartsWith("TARGET SCALE")).ToList();
        string[] Block(string before) =>
        [
            "====================================", "RECENTER ON PLAYER", "Player = -9.13000,38.71150",
            "Before Center = " + before, "Zoom = 16", "Immediately after = -9.13000,38.71150",
        ];
        Assert.Equal([.. Block("-9.13940,38.71390"), .. Block("-9.13000,38.71150")], lines);
        Assert.Equal(Alfama, screen.Map.Center);

        screen.Host.Frame();
        Assert.Equal(["ONE FRAME LATER = -9.13000,38.71150", "ONE FRAME LATER = -9.13000,38.71150"], screen.Infos.Where(l => l.StartsWith("ONE FRAME")));
    }

    [Fact]
    public void AZoomMadeAfterItsMapWasSetUpStillKnowsTheStartViewAndZooms()
    {
        var screen = new MapScreenTour();
        screen.Map.SetView(Alfama, 15f);

        var late = screen.Root.AddChild("Late Zoom").AddComponent(new MapZoom { map = screen.Map });
        late.ZoomOut();
        Assert.Equal(16f, screen.Map.Zoom);
        late.ResetMapToDefault();
        Assert.Equal((Alfama, 15f), (screen.Map.Center, screen.Map.Zoom));

        late.RecenterOnPlayer();
        screen.Host.Frame();
        screen.FixAt(MapScreenTour.Rossio);
        Assert.Equal(MapScreenTour.Rossio, screen.Map.Center);
        Assert.DoesNotContain("Map is not initialized", screen.Log.Warnings);
    }

    [Fact]
    public void ZoomingBeforeTheMapIsSetUpOnlyWarns()
    {
        var tour = new Scenes.Tour(firstState: 3);
        var zoom = tour.States.mapManager.GetComponent<MapZoom>()!;
        tour.States.mapManager.SetActive(true);

        zoom.ZoomIn();
        zoom.ZoomOut();

        Assert.Equal(["Map is not initialized", "Map is not initialized"], tour.Log.Warnings);
        Assert.Equal(16f, zoom.map.Zoom);
    }
}
