using System.Globalization;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// The <c>--location</c> forms of an app whose simulated visitor starts at <paramref name="start"/>,
/// the place it calls <paramref name="startName"/> in the accepted forms; the app owns both, so the
/// platform names no place of its own.
/// </summary>
public sealed class LocationForms(string startName, LatLon start)
{
    /// <summary>Every form, as the error of a malformed value lists them.</summary>
    public string Accepted { get; } =
        $"sim (a simulated visitor at {startName}), sim:LAT,LON (one starting elsewhere), gpx:FILE (replay a GPX track), " +
        $"gpsd (a receiver through gpsd at {GpsdAt}), gpsd:HOST:PORT, fixed:LAT,LON (a receiver standing still there) or off";

    private static readonly string GpsdAt = $"{GpsdLocationProvider.DefaultHost}:{GpsdLocationProvider.DefaultPort}";

    /// <summary>The simulated visitor at the start.</summary>
    public LocationOption Default { get; } = new(LocationProviderKind.Simulated, start);

    /// <summary>Reads a value; a malformed one throws a <see cref="FormatException"/> saying what is accepted.</summary>
    public LocationOption Parse(string value)
    {
        var text = value.Trim();
        var colon = text.IndexOf(':');
        var (keyword, argument) = colon < 0 ? (text, null) : (text[..colon], text[(colon + 1)..]);
        return (keyword.ToLowerInvariant(), argument) switch
        {
            ("sim", null) => Default,
            ("sim", var point) => new(LocationProviderKind.Simulated, ParsePoint(value, point)),
            ("gpx", { Length: > 0 } file) => new(LocationProviderKind.Gpx, File: file),
            ("gpx", _) => throw Malformed(value, "gpx takes a file, such as gpx:walk.gpx"),
            ("gpsd", null) => new(LocationProviderKind.Gpsd, Host: GpsdLocationProvider.DefaultHost, Port: GpsdLocationProvider.DefaultPort),
            ("gpsd", var address) => ParseGpsd(value, address),
            ("fixed", { } point) => new(LocationProviderKind.Fixed, ParsePoint(value, point)),
            ("fixed", null) => throw Malformed(value, $"fixed takes a point, such as fixed:{Point(start)}"),
            ("off", null) => new(LocationProviderKind.Off),
            _ => throw Malformed(value, "unknown form"),
        };
    }

    /// <summary>The value in its accepted form, as it would be typed.</summary>
    public string Format(LocationOption option) => option.Kind switch
    {
        LocationProviderKind.Simulated => option.Position == start ? "sim" : $"sim:{Point(option.Position)}",
        LocationProviderKind.Gpx => $"gpx:{option.File}",
        LocationProviderKind.Gpsd => $"gpsd:{option.Host}:{option.Port}",
        LocationProviderKind.Fixed => $"fixed:{Point(option.Position)}",
        _ => "off",
    };

    private static string Point(LatLon p) =>
        p.Latitude.ToString(CultureInfo.InvariantCulture) + "," + p.Longitude.ToString(CultureInfo.InvariantCulture);

    private LatLon ParsePoint(string value, string point)
    {
        var parts = point.Split(',');
        if (parts.Length != 2
            || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var lat)
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var lon))
            throw Malformed(value, $"a point is LAT,LON in degrees with a decimal point, such as {Point(start)}");
        // Written as what is allowed, so NaN (which compares false with everything) is refused too.
        if (lat is not (>= -90 and <= 90) || lon is not (>= -180 and <= 180))
            throw Malformed(value, "latitude must lie in -90..90 and longitude in -180..180");
        return new LatLon(lat, lon);
    }

    private LocationOption ParseGpsd(string value, string address)
    {
        var colon = address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(address[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            throw Malformed(value, "gpsd takes HOST:PORT with a port from 1 to 65535, such as gpsd:" + GpsdAt);
        return new(LocationProviderKind.Gpsd, Host: address[..colon], Port: port);
    }

    private FormatException Malformed(string value, string why) =>
        new($"--location {value}: {why}. Accepted forms: {Accepted}.");
}
