using System.Text.Json;

namespace MemoryWalk;

/// <summary>
/// Every phrase the tour says of its own (guidance, arrival, the names of controls and screens),
/// as templates shipped in content/spoken.json; {0}, {1} stand for what each one names.
/// </summary>
public sealed record SpokenPhrases(
    string Metres,
    string Metre,
    string Kilometres,
    string Kilometre,
    string ClockFace,
    string Compass,
    IReadOnlyList<string> CompassPoints,
    string AtSite,
    string Arrived,
    string MapHeading,
    string Button,
    string ToggleOn,
    string ToggleOff,
    string OptionChosen,
    string OptionNotChosen,
    string SiteVisited,
    string SiteNotVisited,
    string GuideButton)
{
    private static SpokenPhrases? _english;

    /// <summary>The phrases' language, which their voice is chosen by: too few words to tell it from.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public Platform.Device.TextLanguage Language { get; init; } = Platform.Device.TextLanguage.English;

    /// <summary>The English phrases, read once.</summary>
    public static SpokenPhrases English => _english ??= Load();

    private static SpokenPhrases Load()
    {
        using var stream = Content.Open("spoken.json");
        var phrases = JsonSerializer.Deserialize<SpokenPhrases>(stream, new JsonSerializerOptions(JsonSerializerDefaults.Web))
            ?? throw new InvalidDataException("spoken.json is empty.");
        if (phrases.CompassPoints.Count != 8) throw new InvalidDataException("spoken.json must name the eight points of the compass.");
        return phrases;
    }
}
