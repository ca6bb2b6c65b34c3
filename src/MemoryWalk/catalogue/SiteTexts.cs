using System.Text.Json;

namespace MemoryWalk.Catalogue;

/// <summary>The site descriptions, shipped inside the app as content/sites.json.</summary>
public static class SiteTexts
{
    private sealed record Entry(string Name, string Description);

    private static Dictionary<string, string>? _cache;

    /// <summary>Description by exact site name (trailing spaces included).</summary>
    public static IReadOnlyDictionary<string, string> Descriptions() =>
        _cache ??= Load("sites.json").ToDictionary(e => e.Name, e => e.Description, StringComparer.Ordinal);

    private static List<Entry> Load(string file)
    {
        using var stream = Content.Open(file);
        return JsonSerializer.Deserialize<List<Entry>>(stream, new JsonSerializerOptions(JsonSerializerDefaults.Web)) ?? throw new InvalidDataException($"{file} is empty.");
    }
}
