using System.Text.Json;
using MemoryWalk.Platform.Device;

namespace MemoryWalk.Language;

/// <summary>
/// The interface's texts, one resource per language (content/ui.en.json, content/ui.pt.json): a
/// flat object of keys to texts. A text with "{0}" takes a value put in by <see cref="Format"/>.
/// </summary>
public static class UiText
{
    private static readonly Dictionary<TextLanguage, IReadOnlyDictionary<string, string>> Loaded = [];

    /// <summary>Every key and text of <paramref name="language"/>.</summary>
    public static IReadOnlyDictionary<string, string> All(TextLanguage language)
    {
        lock (Loaded)
        {
            if (Loaded.TryGetValue(language, out var texts)) return texts;
            var file = "ui." + Languages.Code(language) + ".json";
            using var stream = Content.Open(file);
            texts = JsonSerializer.Deserialize<Dictionary<string, string>>(stream) ?? throw new InvalidDataException(file + " is empty.");
            Loaded[language] = texts;
            return texts;
        }
    }

    public static string Of(TextLanguage language, string key) =>
        All(language).TryGetValue(key, out var text) ? text
            : throw new KeyNotFoundException($"The interface text \"{key}\" is missing from ui.{Languages.Code(language)}.json.");

    /// <summary>The text of <paramref name="key"/> with <paramref name="value"/> in its place holder.</summary>
    public static string Format(TextLanguage language, string key, string value) => Of(language, key).Replace("{0}", value, StringComparison.Ordinal);
}
