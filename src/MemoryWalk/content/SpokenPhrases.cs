using MemoryWalk.Language;
using MemoryWalk.Platform.Device;

namespace MemoryWalk;

/// <summary>
/// Every phrase the tour says of its own (guidance, arrival, the names of controls and screens)
/// in one language, as templates among the interface's texts (the "spoken." keys of
/// content/ui.*.json); {0}, {1}, {2} stand for what each one names.
/// </summary>
public sealed record SpokenPhrases(
    TextLanguage Language,
    string Metres,
    string Metre,
    string Kilometres,
    string Kilometre,
    string ClockFace,
    string ClockFaceOne,
    string ClockFaceTwo,
    string Compass,
    IReadOnlyList<string> CompassPoints,
    string AtSite,
    string Arrived,
    string MapHeading,
    string Button,
    string SwitchOn,
    string SwitchOff,
    string OptionChosen,
    string OptionNotChosen,
    string SiteVisited,
    string SiteNotVisited)
{
    private static readonly string[] Points = ["north", "northEast", "east", "southEast", "south", "southWest", "west", "northWest"];

    public static SpokenPhrases For(TextLanguage language)
    {
        string Of(string key) => UiText.Of(language, "spoken." + key);
        return new SpokenPhrases(language, Of("metres"), Of("metre"), Of("kilometres"), Of("kilometre"), Of("clockFace"), Of("clockFaceOne"), Of("clockFaceTwo"),
            Of("compass"), [.. Points.Select(Of)], Of("atSite"), Of("arrived"), Of("mapHeading"), Of("button"), Of("switchOn"), Of("switchOff"),
            Of("optionChosen"), Of("optionNotChosen"), Of("siteVisited"), Of("siteNotVisited"));
    }
}
