using MemoryWalk.Catalogue;
using MemoryWalk.Flow;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Tests.Catalogue;

public sealed class BasemapShoreTests
{
    // Every site is inland of today's quays, the nearest (on the Praça do Comércio) some 40 m
    // behind the river wall, so a shore within this distance of one is drawn in the wrong place.
    private const double ClearanceMetres = 25;

    [Fact]
    public void Every_site_of_the_tour_stands_on_land_clear_of_the_water()
    {
        var land = BasemapLand.Lisbon;

        var wet = TourSites()
            .Select(site => (site.name, Metres: ShoreDistance(land, new LatLon(site.latitude, site.longitude))))
            .Where(site => site.Metres < ClearanceMetres)
            .Select(site => $"\"{site.name}\" ({(site.Metres < 0 ? "in the water" : $"{site.Metres:F0} m from it")})");

        Assert.Empty(wet);
    }

    private static List<Locations.Location> TourSites()
    {
        var host = new HeadlessHost();
        host.Scene.CreateNode("Locations").AddComponent<Locations>();
        host.Frame();
        return Tour.Of(host.Scene).Sites;
    }

    /// <summary>Metres from a point to the nearest shore of the data, negative in the water (even-odd, as it is drawn).</summary>
    private static double ShoreDistance(BasemapLand land, LatLon point)
    {
        var (px, py) = WebMercator.Project(point);
        var inside = false;
        var nearest = double.MaxValue;
        foreach (var ring in land.Rings)
        {
            for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            {
                var (ax, ay) = ring[j];
                var (bx, by) = ring[i];
                if ((ay > py) != (by > py) && px < ax + (py - ay) * (bx - ax) / (by - ay)) inside = !inside;

                var (dx, dy) = (bx - ax, by - ay);
                var length = dx * dx + dy * dy;
                var t = length == 0 ? 0 : Math.Clamp(((px - ax) * dx + (py - ay) * dy) / length, 0, 1);
                nearest = Math.Min(nearest, Math.Sqrt(Math.Pow(px - ax - t * dx, 2) + Math.Pow(py - ay - t * dy, 2)));
            }
        }
        var metres = nearest * WebMercator.MetresPerUnit(point.Latitude);
        return inside ? metres : -metres;
    }
}
