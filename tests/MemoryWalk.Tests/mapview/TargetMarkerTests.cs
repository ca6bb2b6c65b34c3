using System.Numerics;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Physics;
using MemoryWalk.Platform.UI;
using MemoryWalk.Scenes.Tour;

namespace MemoryWalk.Tests.Mapview;

public class TargetMarkerTests
{
    private static readonly LatLon CaisDoSodre = new(38.7060, -9.1450);
    private static readonly HitPlane Ground = new(Vector3.UnitY, Vector3.Zero);

    private static readonly string[] Controls =
        ["ZoomButtons/ZoomInButton", "ZoomButtons/ZoomOutButton", "ZoomButtons/ResetButton", "TopMenu", "Map Canvas/Credit/Attribution", "Target Distance"];

    /// <summary>The map on the Rossio, where the visitor stands, close in, with the target at <paramref name="target"/>.</summary>
    private static MapScreenTour Looking(LatLon target, float zoom = 18f, int width = 540, int height = 960)
    {
        var screen = new MapScreenTour(width, height);
        screen.Tour.Model.Target = ("CAIS DO SODRÉ", (float)target.Latitude, (float)target.Longitude, "");
        screen.Map.SetView(MapScreenTour.Rossio, zoom);
        screen.Host.Frame();
        return screen;
    }

    private static TargetMarker Marker(MapScreenTour screen) => screen.Root.GetComponentInChildren<TargetMarker>()!;

    private static MarkerView MarkerOnScreen(MapScreenTour screen)
    {
        var rect = screen.ScreenRectOf("Target Marker");
        return new MarkerView(rect, Scenes.Tour.LabelOf(screen.Tour.Node("Target Marker")).Text);
    }

    private sealed record MarkerView(RectF Rect, string Text);

    /// <summary>The map's point under a window point.</summary>
    private static LatLon GeoUnder(MapScreenTour screen, Vector2 point)
    {
        var ray = screen.Camera.ScreenPointToRay(point);
        Assert.True(Ground.Raycast(ray, out var enter));
        return screen.Map.WorldToGeo(ray.GetPoint(enter));
    }

    private static Vector2 Window(MapScreenTour screen) => screen.Tour.WindowSize;

    public static TheoryData<double, double, int, int> Directions()
    {
        var data = new TheoryData<double, double, int, int>();
        foreach (var (w, h) in new[] { (540, 960), (400, 800), (1280, 800) })
        {
            foreach (var (north, east) in new[] { (2000.0, 0.0), (-2000.0, 0.0), (0.0, 2000.0), (0.0, -2000.0), (-1500.0, 1500.0), (1500.0, -1500.0), (-800.0, 1900.0) })
                data.Add(north, east, w, h);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Directions))]
    public void AnOffScreenTargetIsMarkedAtTheEdgeOnTheLineTowardItClearOfTheControls(double north, double east, int width, int height)
    {
        var target = Geodesy.Offset(MapScreenTour.Rossio, north, east);
        var screen = Looking(target, width: width, height: height);

        Assert.True(Marker(screen).IsShown, "no marker for a target out of view");
        var marker = MarkerOnScreen(screen);
        Assert.True(marker.Rect.X >= 0 && marker.Rect.Y >= 0 && marker.Rect.Right <= width && marker.Rect.Bottom <= height, $"the marker at {marker.Rect} leaves the window");
        foreach (var control in Controls)
        {
            var other = screen.ScreenRectOf(control);
            Assert.False(marker.Rect.Overlaps(other), $"the marker at {marker.Rect} covers {control} at {other}");
        }
        // On the line from the view's centre toward the target, and near the window's edge on that side.
        var under = GeoUnder(screen, marker.Rect.Center);
        var expected = Geodesy.Bearing(screen.Map.Center, target);
        var actual = Geodesy.Bearing(screen.Map.Center, under);
        Assert.True(Math.Abs((actual - expected + 540) % 360 - 180) < 3, $"the marker lies at {actual:0.0}°, the target at {expected:0.0}°");
        Assert.Equal(DistanceText.Of(Geodesy.Metres(MapScreenTour.Rossio, target), TextLanguage.English) + "  CAIS DO SODRÉ", marker.Text.Replace("<b>", "").Replace("</b>", ""));
    }

    [Fact]
    public void FromTheRossioTheMarkerPointsSouthSouthWestToCaisDoSodreAKilometreAway()
    {
        var screen = Looking(CaisDoSodre);

        var marker = MarkerOnScreen(screen);
        Assert.Equal("<b>1.0 km</b>  CAIS DO SODRÉ", marker.Text);
        Assert.True(marker.Rect.Center.X < Window(screen).X / 2 && marker.Rect.Center.Y > Window(screen).Y / 2, $"the marker at {marker.Rect} is not down and to the left");
        Assert.Equal(209.05, Geodesy.Bearing(MapScreenTour.Rossio, CaisDoSodre), 0.2);
        Assert.Equal("1.0 km to the site", Scenes.Tour.LabelOf(screen.Tour.Node("Target Distance")).Text);
    }

    [Theory]
    [InlineData(0.0, -2000.0, 16f)]
    [InlineData(-800.0, 1900.0, 16f)]
    [InlineData(2000.0, 0.0, 16f)]
    public void NoPinsNameCoversTheMarker(double north, double east, float zoom)
    {
        var screen = Looking(Geodesy.Offset(MapScreenTour.Rossio, north, east), zoom);
        screen.Host.Frame();

        var marker = MarkerOnScreen(screen).Rect;
        Canvas.ForceUpdateAll(screen.Scene);
        var names = screen.Root.FindChild("Map Canvas")!.Children
            .Where(n => n.ActiveSelf && n.Name.EndsWith("Label", StringComparison.Ordinal))
            .Select(n => (Scenes.Tour.LabelOf(n).Text, n.Rect().ScreenRect)).ToList();
        Assert.NotEmpty(names);
        Assert.DoesNotContain(names, n => n.ScreenRect.Overlaps(marker));
    }

    [Fact]
    public void ATargetInViewHasNoMarker()
    {
        var screen = Looking(Geodesy.Offset(MapScreenTour.Rossio, 40, 30));

        Assert.False(Marker(screen).IsShown);
        Assert.Equal("50 m to the site", Scenes.Tour.LabelOf(screen.Tour.Node("Target Distance")).Text);
    }

    [Fact]
    public void ATapOnTheMarkerBringsTheTargetIntoTheMiddleOfTheView()
    {
        var screen = Looking(CaisDoSodre);
        screen.Log.Clear();

        screen.Click("Target Marker");

        Assert.Equal(CaisDoSodre.Latitude, screen.Map.Center.Latitude, 1e-5);
        Assert.Equal(CaisDoSodre.Longitude, screen.Map.Center.Longitude, 1e-5);
        Assert.Equal(18f, screen.Map.Zoom);
        Assert.Contains("UPDATED TARGET PIN True", screen.Infos);
        var expected = screen.Map.GeoToWorld(new LatLon((float)CaisDoSodre.Latitude, (float)CaisDoSodre.Longitude), false) + new Vector3(0, 5, 0);
        Assert.True(Vector3.Distance(expected, screen.TargetPin.Transform.Position) < 1e-3f);
        Assert.False(Marker(screen).IsShown);
        Assert.Equal(4, screen.Tour.States.state);
    }

    [Fact]
    public void WithoutAFixTheMarkerCountsFromTheViewsCentreAndTheCornerShowsNothing()
    {
        var screen = Looking(CaisDoSodre);
        var centre = Geodesy.Offset(MapScreenTour.Rossio, 0, 1500);
        screen.Map.SetView(centre, 18f);
        screen.Feed.SwitchOff();
        screen.Host.Frame();

        Assert.Equal("<b>" + DistanceText.Of(Geodesy.Metres(centre, CaisDoSodre), TextLanguage.English) + "</b>  CAIS DO SODRÉ", MarkerOnScreen(screen).Text);
        Assert.False(screen.Tour.Node("Target Distance").ActiveSelf);
    }

    [Theory]
    [InlineData(0, "0 m", "0 m")]
    [InlineData(24.4, "24 m", "24 m")]
    [InlineData(99.6, "100 m", "100 m")]
    [InlineData(324, "320 m", "320 m")]
    [InlineData(996, "1.0 km", "1,0 km")]
    [InlineData(1440, "1.4 km", "1,4 km")]
    [InlineData(9960, "10 km", "10 km")]
    [InlineData(12_345, "12 km", "12 km")]
    public void DistancesReadInMetresThenKilometresInEachLanguagesNumbers(double metres, string english, string portuguese)
    {
        Assert.Equal(english, DistanceText.Of(metres, TextLanguage.English));
        Assert.Equal(portuguese, DistanceText.Of(metres, TextLanguage.Portuguese));
    }
}
