using System.Numerics;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Map;
using MemoryWalk.Tests.Scenes;

namespace MemoryWalk.Tests.Mapview;

/// <summary>The map's scale in the middle of the window, in metres per window pixel, at one zoom.</summary>
public class MapScaleTests
{
    [Theory]
    [InlineData(720, 960)]
    [InlineData(900, 600)]
    [InlineData(1200, 1050)]
    [InlineData(1080, 1920)]
    [InlineData(360, 640)]
    public void EveryWindowShapeAndSizeShowsTheGroundAtTheSameScaleAsTheDefaultWindow(int width, int height)
    {
        var reference = Scale(new MapScreenTour());
        var other = Scale(new MapScreenTour(width, height));

        Assert.Equal(reference.Across, other.Across, reference.Across * 0.01);
        Assert.Equal(reference.Along, other.Along, reference.Along * 0.01);
    }

    [Fact]
    public void ResizingTheWindowKeepsThePlaceInTheMiddleAndTheScale()
    {
        var map = new MapScreenTour();
        var before = Scale(map);

        map.Host.Resize(1200, 1050);
        map.Host.Frame();
        var after = Scale(map);

        Assert.True(Geodesy.Metres(before.Middle, after.Middle) < 1, $"the middle moved from {before.Middle} to {after.Middle}");
        Assert.Equal(before.Across, after.Across, before.Across * 0.01);
    }

    /// <summary>Where the window's middle is on the map, and metres per pixel there across and up the window.</summary>
    private static (LatLon Middle, double Across, double Along) Scale(MapScreenTour map)
    {
        var middle = map.Tour.WindowSize / 2;
        var at = Ground(map, middle);
        return (at, Geodesy.Metres(at, Ground(map, middle + new Vector2(20, 0))) / 20, Geodesy.Metres(at, Ground(map, middle + new Vector2(0, 20))) / 20);
    }

    private static LatLon Ground(MapScreenTour map, Vector2 screen)
    {
        var ray = map.Camera.ScreenPointToRay(screen);
        return map.Map.WorldToGeo(ray.GetPoint(-ray.Origin.Y / ray.Direction.Y));
    }
}
