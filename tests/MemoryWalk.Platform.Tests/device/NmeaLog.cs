using System.Globalization;
using System.Text;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Platform.Tests.Device;

/// <summary>An NMEA 0183 log of a walk, one 3D fix a second (RMC, GGA, GSA), for gpsfake to play.</summary>
internal static class NmeaLog
{
    public static string Walk(LatLon start, int fixes, double metresNorthPerFix)
    {
        var log = new StringBuilder();
        for (var i = 0; i < fixes; i++)
        {
            var p = Geodesy.Offset(start, i * metresNorthPerFix, 0);
            var time = $"12{i / 60:00}{i % 60:00}.00";
            var (lat, ns) = (Degrees(p.Latitude, 2), p.Latitude >= 0 ? "N" : "S");
            var (lon, ew) = (Degrees(p.Longitude, 3), p.Longitude >= 0 ? "E" : "W");
            Sentence(log, $"GPRMC,{time},A,{lat},{ns},{lon},{ew},0.5,0.0,010524,,,A");
            Sentence(log, $"GPGGA,{time},{lat},{ns},{lon},{ew},1,08,0.9,40.0,M,50.0,M,,");
            Sentence(log, "GPGSA,A,3,01,02,03,04,05,06,07,08,,,,,1.5,0.9,1.2");
        }
        return log.ToString();
    }

    /// <summary>NMEA's degrees and minutes: 38.7139 is 3842.8340.</summary>
    private static string Degrees(double value, int degreeDigits)
    {
        var a = Math.Abs(value);
        var whole = (int)a;
        return whole.ToString(new string('0', degreeDigits), CultureInfo.InvariantCulture)
            + ((a - whole) * 60).ToString("00.000000", CultureInfo.InvariantCulture);
    }

    private static void Sentence(StringBuilder log, string body)
    {
        var sum = body.Aggregate(0, (s, c) => s ^ c);
        log.Append('$').Append(body).Append('*').Append(sum.ToString("X2", CultureInfo.InvariantCulture)).Append("\r\n");
    }
}
