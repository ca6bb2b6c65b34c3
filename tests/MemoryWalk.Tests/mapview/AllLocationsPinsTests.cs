using System.Numerics;
using MemoryWalk.Catalogue;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;
using MemoryWalk.Scenes.Tour;

namespace MemoryWalk.Tests.Mapview;

public class AllLocationsPinsTests
{
    private static Sprite PictureOf(SceneNode pin) => pin.GetComponentInChildren<SpriteRenderer>()!.Sprite!;

    [Theory]
    [InlineData("CAIS", false, 40)]
    [InlineData("", false, 41)]
    [InlineData("NOWHERE", false, 41)]
    [InlineData("CAIS", true, 40)]
    public void EverySiteButTheCurrentOneGetsAPinUnderTheMapsRoot(string current, bool secondCais, int pins)
    {
        var screen = new MapScreenTour();
        if (secondCais) screen.Tour.Model.Sites.Add(new Locations.Location("CAIS", 38.70f, -9.13f, "", false));
        screen.Tour.States.currentLocation = current;
        screen.Log.Clear();

        screen.Pins.RefreshPins();

        Assert.Equal(pins, screen.Pins.Pins.Count);
        Assert.All(screen.Pins.Pins, p => Assert.Same(screen.Map.Root.Node, p.Parent));
        var expected = screen.Tour.Model.Sites.Where(s => s.name != current).Select(s => "LocationPin_" + s.name);
        Assert.Equal(expected, screen.Pins.Pins.Select(p => p.Name));
        Assert.Equal("TOTAL PINS CREATED = " + pins, screen.Infos.Single(l => l.StartsWith("TOTAL PINS CREATED")));
        Assert.Equal(current == "CAIS" ? (secondCais ? 2 : 1) : 0, screen.Infos.Count(l => l == "   -> SKIP: CURRENT LOCATION"));
    }

    [Fact]
    public void AVisitedSiteGetsTheVisitedTemplateAtTheNextBuild()
    {
        var screen = new MapScreenTour();
        screen.Tour.Model.Sites.Single(s => s.name == "MOCAMBO").wasVisited = true;
        screen.Log.Clear();

        screen.Pins.RefreshPins();

        var mocambo = screen.Pins.Pins.Single(p => p.Name == "LocationPin_MOCAMBO");
        Assert.Same(MapPins.VisitedSprite, PictureOf(mocambo));
        Assert.All(screen.Pins.Pins.Where(p => p != mocambo), p => Assert.Same(MapPins.SiteSprite, PictureOf(p)));
        var lines = screen.Infos.ToList();
        Assert.Equal("   -> VISITED PIN", lines[lines.IndexOf("LOCATION: MOCAMBO | wasVisited = True") + 1]);
    }

    [Fact]
    public void EveryViewChangePutsThePinsBackOnTheirSitesAndTheyScaleWithTheMap()
    {
        var screen = new MapScreenTour();
        var built = screen.Pins.Pins.ToList();
        screen.Log.Clear();

        screen.Click("ZoomButtons/ZoomInButton");
        screen.Map.SetView(new LatLon(38.7080, -9.1360), screen.Map.Zoom);

        Assert.Equal(built, screen.Pins.Pins);
        var sites = screen.Tour.Model.Sites.Where(s => s.name != screen.Tour.States.currentLocation).ToList();
        for (var k = 0; k < sites.Count; k++)
        {
            var expected = screen.Map.GeoToWorld(new LatLon(sites[k].latitude, sites[k].longitude), false) + new Vector3(0, screen.Pins.pinHeight, 0);
            Assert.True(Vector3.Distance(expected, built[k].Transform.Position) < 1e-3f, $"{built[k].Name} is at {built[k].Transform.Position}, its site at {expected}");
            Assert.Equal(new Vector3(2f), built[k].Transform.LossyScale);
        }
        Assert.Contains("PIN SCALE: LocationPin_CAIS = (2.00, 2.00, 2.00)", screen.Infos);
    }

    [Fact]
    public void EachViewChangeWritesThePinsScaleAsItStandsAfterAZoomAndBack()
    {
        var screen = new MapScreenTour();
        (string Button, string Scale)[] steps = [("ZoomButtons/ZoomInButton", "2.00"), ("ZoomButtons/ZoomOutButton", "1.00")];
        foreach (var (button, scale) in steps)
        {
            screen.Log.Clear();
            screen.Click(button);
            screen.Map.SetView(new LatLon(38.7080, -9.1360), screen.Map.Zoom);

            Assert.Equal($"PIN SCALE: LocationPin_CAIS = ({scale}, {scale}, {scale})", screen.Infos.Last(l => l.StartsWith("PIN SCALE: LocationPin_CAIS = ", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void APinStaysOnItsOwnSiteWhenAnotherSiteBecomesTheCurrentOneBetweenBuilds()
    {
        var screen = new MapScreenTour();
        screen.Tour.States.currentLocation = "CAIS";
        screen.Pins.RefreshPins();
        var built = screen.Pins.Pins.ToList();

        // As many pins as before, so the view change only moves them.
        screen.Tour.States.currentLocation = "MOCAMBO";
        screen.Map.SetView(new LatLon(38.7080, -9.1360), screen.Map.Zoom);

        Assert.Equal(built, screen.Pins.Pins);
        foreach (var pin in built)
        {
            var site = screen.Tour.Model.Sites.Single(s => "LocationPin_" + s.name == pin.Name);
            var expected = screen.Map.GeoToWorld(new LatLon(site.latitude, site.longitude), false) + new Vector3(0, screen.Pins.pinHeight, 0);
            Assert.True(Vector3.Distance(expected, pin.Transform.Position) < 1e-3f, $"{pin.Name} is at {pin.Transform.Position}, its site at {expected}");
        }
    }

    [Fact]
    public void APinDestroyedElsewhereIsSkippedWithoutARebuild()
    {
        var screen = new MapScreenTour();
        var built = screen.Pins.Pins.ToList();
        built[3].Destroy();
        screen.Log.Clear();

        screen.Map.SetView(new LatLon(38.7080, -9.1360), screen.Map.Zoom);

        Assert.Equal(built, screen.Pins.Pins);
        Assert.Equal(built.Count - 1, screen.Infos.Count(l => l.StartsWith("PIN SCALE: ")));
        Assert.DoesNotContain(screen.Infos, l => l.StartsWith("PIN SCALE: " + built[3].Name + " "));
        Assert.DoesNotContain("CREATING ALL LOCATION PINS", screen.Infos);
    }
}
