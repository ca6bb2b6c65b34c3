using MemoryWalk.Platform.Map;

namespace MemoryWalk.Platform.Device;

/// <summary>Distances and offsets on a spherical Earth: metres-accurate over the length of a walk.</summary>
public static class Geodesy
{
    public const double EarthRadius = 6_371_008.8;

    private const double Radians = Math.PI / 180;

    /// <summary>Great-circle distance in metres (haversine).</summary>
    public static double Metres(LatLon a, LatLon b)
    {
        var dLat = (b.Latitude - a.Latitude) * Radians;
        var dLon = (b.Longitude - a.Longitude) * Radians;
        var h = Math.Sin(dLat / 2) * Math.Sin(dLat / 2)
            + Math.Cos(a.Latitude * Radians) * Math.Cos(b.Latitude * Radians) * Math.Sin(dLon / 2) * Math.Sin(dLon / 2);
        return 2 * EarthRadius * Math.Asin(Math.Min(1, Math.Sqrt(h)));
    }

    /// <summary>The direction in which the great circle to <paramref name="to"/> leaves <paramref name="from"/>: degrees clockwise from north, 0 to 360.</summary>
    public static double Bearing(LatLon from, LatLon to)
    {
        var lat1 = from.Latitude * Radians;
        var lat2 = to.Latitude * Radians;
        var dLon = (to.Longitude - from.Longitude) * Radians;
        var y = Math.Sin(dLon) * Math.Cos(lat2);
        var x = Math.Cos(lat1) * Math.Sin(lat2) - Math.Sin(lat1) * Math.Cos(lat2) * Math.Cos(dLon);
        return (Math.Atan2(y, x) / Radians + 360) % 360;
    }

    /// <summary>The point this many metres north and east of <paramref name="from"/>.</summary>
    public static LatLon Offset(LatLon from, double north, double east) => new(
        from.Latitude + north / EarthRadius / Radians,
        from.Longitude + east / (EarthRadius * Math.Cos(from.Latitude * Radians)) / Radians);

    /// <summary>How far <paramref name="to"/> lies north and east of <paramref name="from"/>, in metres.</summary>
    public static (double North, double East) Displacement(LatLon from, LatLon to) => (
        (to.Latitude - from.Latitude) * Radians * EarthRadius,
        (to.Longitude - from.Longitude) * Radians * EarthRadius * Math.Cos(from.Latitude * Radians));
}
