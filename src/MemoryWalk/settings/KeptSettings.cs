using System.Text.Json.Nodes;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Settings;

/// <summary>
/// What a visitor chooses and finds again at the next start: the text size, narration on arrival,
/// where the position comes from and whether the tour may use it, and the language. The walk itself is never kept.
/// </summary>
public sealed record KeptSettings
{
    public const string TextScaleKey = "textScale", NarrateKey = "narrate", LocationKey = "location", LocationAllowedKey = "locationAllowed", LanguageKey = "language", SpeechRateKey = "speechRate";

    private static readonly string[] Keys = [TextScaleKey, NarrateKey, LocationKey, LocationAllowedKey, LanguageKey, SpeechRateKey];

    public float TextScale { get; init; } = Screen.MinTextScale;

    public bool Narrate { get; init; }

    public LocationOption Location { get; init; } = AppOptions.Locations.Default;

    public bool LocationAllowed { get; init; }

    /// <summary>The language the visitor chose; none while they have not, and the locale decides.</summary>
    public TextLanguage? Language { get; init; }

    /// <summary>espeak-ng's pace for reading aloud, in words a minute.</summary>
    public int SpeechRate { get; init; } = EspeakSynthesizer.WordsPerMinute;

    /// <summary>
    /// The values of a settings object; each one that is missing or cannot be used is the default,
    /// a wrong one with a warning of its own, unknown keys with one warning for all.
    /// </summary>
    public static KeptSettings Read(JsonObject values, string path, Log log)
    {
        var kept = new KeptSettings();
        var unknown = values.Select(p => p.Key).Where(k => !Keys.Contains(k)).ToList();
        if (unknown.Count > 0)
            log.Warning($"The settings file {path} has settings this version does not know, left as they are: {string.Join(", ", unknown)}.");

        if (values[TextScaleKey] is { } scale)
        {
            if (scale is JsonValue v && v.TryGetValue<double>(out var x) && x is >= Screen.MinTextScale and <= Screen.MaxTextScale)
                kept = kept with { TextScale = (float)x };
            else Wrong(TextScaleKey, scale, "a number from 1.0 to 2.0", "1.0");
        }
        if (values[NarrateKey] is { } narrate)
        {
            if (Flag(narrate) is { } on) kept = kept with { Narrate = on };
            else Wrong(NarrateKey, narrate, "true or false", "false");
        }
        if (values[LocationAllowedKey] is { } allowed)
        {
            if (Flag(allowed) is { } on) kept = kept with { LocationAllowed = on };
            else Wrong(LocationAllowedKey, allowed, "true or false", "false");
        }
        if (values[LocationKey] is { } location)
        {
            if (UsableLocation(location, out var why) is { } option) kept = kept with { Location = option };
            else Wrong(LocationKey, location, why, "sim");
        }
        if (values[LanguageKey] is { } language)
        {
            if (language is JsonValue v && v.TryGetValue<string>(out var code) && Languages.FromCode(code) is { } chosen) kept = kept with { Language = chosen };
            else Wrong(LanguageKey, language, "\"pt\" or \"en\"", "the system's language");
        }
        if (values[SpeechRateKey] is { } rate)
        {
            if (rate is JsonValue v && v.TryGetValue<int>(out var wpm) && wpm is >= EspeakSynthesizer.MinWordsPerMinute and <= EspeakSynthesizer.MaxWordsPerMinute)
                kept = kept with { SpeechRate = wpm };
            else Wrong(SpeechRateKey, rate, "a whole number of words a minute from 80 to 320", "160");
        }
        return kept;

        void Wrong(string key, JsonNode value, string expected, string instead) =>
            log.Warning($"The setting \"{key}\" in {path} is {value.ToJsonString()}, not {expected}; this run uses {instead}.");
    }

    /// <summary>The keys whose values differ from <paramref name="before"/>, as they are written.</summary>
    public IEnumerable<KeyValuePair<string, JsonNode?>> ChangedFrom(KeptSettings before)
    {
        // Rounded as the text size steps are, so 1.25 is written 1.25 and not 1.2000000476837158.
        if (TextScale != before.TextScale) yield return new(TextScaleKey, JsonValue.Create(Math.Round((double)TextScale, 4)));
        if (Narrate != before.Narrate) yield return new(NarrateKey, JsonValue.Create(Narrate));
        if (Location != before.Location) yield return new(LocationKey, JsonValue.Create(AppOptions.Locations.Format(Location)));
        if (LocationAllowed != before.LocationAllowed) yield return new(LocationAllowedKey, JsonValue.Create(LocationAllowed));
        if (Language != before.Language && Language is { } language) yield return new(LanguageKey, JsonValue.Create(Languages.Code(language)));
        if (SpeechRate != before.SpeechRate) yield return new(SpeechRateKey, JsonValue.Create(SpeechRate));
    }

    /// <summary>The options of this run: an option given on the command line wins over its kept value.</summary>
    public AppOptions Under(AppOptions options) => options with
    {
        TextScale = options.Given.Contains("--text-scale") ? options.TextScale : TextScale,
        Narrate = options.Narrate || Narrate,
        Location = options.Given.Contains("--location") ? options.Location : Location,
        GrantLocation = options.GrantLocation || LocationAllowed,
        Language = options.Given.Contains("--lang") ? options.Language : Language ?? options.Language,
    };

    private static bool? Flag(JsonNode value) => value is JsonValue v && v.TryGetValue<bool>(out var on) ? on : null;

    /// <summary>A location form the app can start with: a GPX track is read now, so one gone since stops nothing.</summary>
    private static LocationOption? UsableLocation(JsonNode value, out string why)
    {
        why = "a location form (sim, sim:LAT,LON, gpx:FILE, gpsd, gpsd:HOST:PORT, fixed:LAT,LON or off)";
        if (value is not JsonValue v || !v.TryGetValue<string>(out var form)) return null;
        try
        {
            var option = AppOptions.Locations.Parse(form);
            if (option.Kind == LocationProviderKind.Gpx) GpxTrackReplay.Load(option.File);
            return option;
        }
        catch (FormatException e)
        {
            why = $"a location the app can use ({e.Message.TrimEnd('.')})";
            return null;
        }
    }
}
