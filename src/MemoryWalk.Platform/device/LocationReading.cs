using MemoryWalk.Platform.Map;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// One fix: degrees (west and south negative), altitude in metres, horizontal accuracy in metres
/// (0 when the receiver does not say), and the fix's time in seconds since 1970-01-01 UTC.
/// </summary>
public readonly record struct LocationReading(double Latitude, double Longitude, double Altitude, float HorizontalAccuracy, double Timestamp)
{
    public LatLon Position => new(Latitude, Longitude);

    public static double UnixSeconds(DateTimeOffset time) => time.ToUnixTimeMilliseconds() / 1000.0;
}
