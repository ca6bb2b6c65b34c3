namespace MemoryWalk.Platform.Map;

/// <summary>
/// Web-Mercator in normalised units: the whole world is the unit square, x east from −180°,
/// y south from the northern limit, as XYZ tile servers count.
/// </summary>
public static class WebMercator
{
    public const double MaxLatitude = 85.0511;

    public static (double X, double Y) Project(LatLon p)
    {
        var lat = Math.Clamp(p.Latitude, -MaxLatitude, MaxLatitude) * Math.PI / 180.0;
        var x = (p.Longitude + 180.0) / 360.0;
        var y = (1.0 - Math.Log(Math.Tan(lat) + 1.0 / Math.Cos(lat)) / Math.PI) / 2.0;
        return (x, y);
    }

    public static LatLon Unproject(double x, double y)
    {
        var lon = x * 360.0 - 180.0;
        var lat = Math.Atan(Math.Sinh(Math.PI * (1.0 - 2.0 * y))) * 180.0 / Math.PI;
        return new LatLon(lat, lon);
    }

    /// <summary>Metres on the ground per normalised unit at a latitude.</summary>
    public static double MetresPerUnit(double latitude) =>
        2.0 * Math.PI * 6378137.0 * Math.Cos(latitude * Math.PI / 180.0);
}
