using System.Text.Json;
using MemoryWalk.Platform.Device;

namespace MemoryWalk.Catalogue;

/// <summary>The site descriptions, shipped inside the app as content/sites.json.</summary>
public static class SiteTexts
{
    /// <summary>A story written in Portuguese says so ("language": "pt"); the others are English.</summary>
    private sealed record Entry(string Name, string Description, string? Language);

    private static List<Entry>? _cache;

    /// <summary>Description by exact site name (trailing spaces included).</summary>
    public static IReadOnlyDictionary<string, string> Descriptions() =>
        Entries().ToDictionary(e => e.Name, e => e.Description, StringComparer.Ordinal);

    /// <summary>The language the catalogue's story of <paramref name="site"/> is written in.</summary>
    public static TextLanguage LanguageOf(string site) =>
        Entries().FirstOrDefault(e => e.Name == site)?.Language == "pt" ? TextLanguage.Portuguese : TextLanguage.English;

    private static List<Entry> Entries()
    {
        if (_cache is not null) return _cache;
        using var stream = Content.Open("sites.json");
        return _cache = JsonSerializer.Deserialize<List<Entry>>(stream, new JsonSerializerOptions(JsonSerializerDefaults.Web)) ?? throw new InvalidDataException("sites.json is empty.");
    }
}
