using System.Globalization;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Map;
using MemoryWalk.Scenes.Tour;
using MemoryWalk.Voicing;

namespace MemoryWalk.Guidance;

/// <summary>
/// What the guidance says of the way to a site: its name, the distance as the distance text rounds
/// it, and the direction: on the clock face of the way the visitor is walking when that is known
/// (12 o'clock straight ahead), otherwise by the compass.
/// </summary>
public static class GuidancePhrase
{
    public static string Of(string site, LatLon from, LatLon target, double? heading, SpokenPhrases phrases)
    {
        var name = SpokenSiteName.Of(site);
        var metres = Geodesy.Metres(from, target);
        if (metres < MapPinLocation.ArrivalMetres) return Format(phrases.AtSite, name);
        var distance = DistanceText.Spoken(metres, phrases);
        var bearing = Geodesy.Bearing(from, target);
        if (heading is { } h)
        {
            // Portuguese says "à uma hora", "às duas horas": hours whose numbers agree with the word, written out.
            var hour = ClockHour(bearing - h);
            return Format(hour switch { 1 => phrases.ClockFaceOne, 2 => phrases.ClockFaceTwo, _ => phrases.ClockFace }, name, distance, hour);
        }
        return Format(phrases.Compass, name, distance, phrases.CompassPoints[(int)Math.Round(bearing / 45) % 8]);
    }

    /// <summary>The hour a direction this many degrees clockwise of straight ahead points to: 12 ahead, 3 to the right.</summary>
    public static int ClockHour(double degrees)
    {
        var hour = (int)Math.Round(((degrees % 360) + 360) % 360 / 30) % 12;
        return hour == 0 ? 12 : hour;
    }

    private static string Format(string template, params object[] values) => string.Format(CultureInfo.InvariantCulture, template, values);
}
