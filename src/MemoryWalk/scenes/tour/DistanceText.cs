using System.Globalization;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// A walking distance as a visitor reads it: "24 m", "320 m", "1.4 km" ("1,4 km" in Portuguese),
/// "12 km"; and as it is said, rounded alike: "24 metres", "1 kilometre", "1.4 kilometres".
/// </summary>
internal static class DistanceText
{
    public static string Of(double metres, TextLanguage language)
    {
        var numbers = Languages.Numbers(language);
        var (value, kilometres) = Rounded(metres);
        if (!kilometres) return value.ToString("0", numbers) + " m";
        return value.ToString(value < 10 ? "0.0" : "0", numbers) + " km";
    }

    public static string Spoken(double metres, SpokenPhrases phrases)
    {
        var (value, kilometres) = Rounded(metres);
        if (value == 1) return kilometres ? phrases.Kilometre : phrases.Metre;
        return string.Format(CultureInfo.InvariantCulture, kilometres ? phrases.Kilometres : phrases.Metres, value.ToString("0.#", Languages.Numbers(phrases.Language)));
    }

    /// <summary>Whole metres below 100, tens of metres below a kilometre, tenths of a kilometre below 10 km, whole kilometres beyond.</summary>
    private static (double Value, bool Kilometres) Rounded(double metres)
    {
        // Round first, so 996 m reads "1.0 km" rather than "1000 m".
        var rounded = metres < 100 ? Math.Round(metres) : Math.Round(metres / 10) * 10;
        if (rounded < 1000) return (rounded, false);
        var km = Math.Round(metres / 100) / 10;
        return km < 10 ? (km, true) : (Math.Round(metres / 1000), true);
    }
}
