using MemoryWalk.Language;
using MemoryWalk.Platform.Device;

namespace MemoryWalk.Scenes.Tour;

/// <summary>A walking distance as a visitor reads it: "24 m", "320 m", "1.4 km" ("1,4 km" in Portuguese), "12 km".</summary>
internal static class DistanceText
{
    public static string Of(double metres, TextLanguage language)
    {
        var numbers = Languages.Numbers(language);
        // Round first, so 996 m reads "1.0 km" rather than "1000 m".
        var rounded = metres < 100 ? Math.Round(metres) : Math.Round(metres / 10) * 10;
        if (rounded < 1000) return rounded.ToString("0", numbers) + " m";
        var km = Math.Round(metres / 100) / 10;
        return km < 10 ? km.ToString("0.0", numbers) + " km" : Math.Round(metres / 1000).ToString("0", numbers) + " km";
    }
}
