using System.Text.Json;
using MemoryWalk.Catalogue;
using MemoryWalk.Flow;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Quiz;

namespace MemoryWalk;

/// <summary>
/// The tour's content in the language a screen shows: the catalogue's own texts (English, two
/// stories in Portuguese) with each language's files beside them, content/&lt;code&gt;/*.json, which
/// override them. A language's file this build lacks, or one out of shape, leaves the base texts
/// in its place, said once in the log.
/// </summary>
/// <param name="excuses">The catalogue's excuses, as the scene's tour holds them.</param>
public sealed class TourTexts(Func<string, Stream?> open, IReadOnlyList<string> excuses, Log log)
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private readonly Dictionary<string, object?> _files = [];

    /// <summary>The scene's texts, from the app's embedded content.</summary>
    public static TourTexts Of(Scene scene) => scene.Services.Get(s => new TourTexts(Content.TryOpen, Tour.Of(s).Excuses, s.Log));

    /// <summary>The story of <paramref name="site"/> (its name as stored) whose catalogue text is <paramref name="catalogueText"/>.</summary>
    public Worded Description(TextLanguage language, string site, string catalogueText)
    {
        var own = Read<List<SiteEntry>>(language, "sites.json", _ => null);
        if (own?.FirstOrDefault(e => e.Name == site) is { } entry) return new Worded(entry.Description, language);
        return new Worded(catalogueText, SiteTexts.LanguageOf(site));
    }

    /// <summary>The title's and introductions' wording, with the language it is in.</summary>
    public (IntroTexts Texts, TextLanguage Language) Intro(TextLanguage language) =>
        language != TextLanguage.English && Read<IntroTexts>(language, "intro.json", _ => null) is { } own
            ? (own, language)
            : (IntroTexts.Load(), TextLanguage.English);

    /// <summary>The not-possible screen's excuse number <paramref name="index"/> of the catalogue's list.</summary>
    public string Excuse(TextLanguage language, int index)
    {
        var own = language == TextLanguage.English ? null
            : Read<List<string>>(language, "excuses.json", e => e.Count == excuses.Count ? null : $"has {e.Count} excuses, not {excuses.Count}");
        return own?[index] ?? excuses[index];
    }

    /// <summary>A new list of the quiz's questions, in the bank's order.</summary>
    public List<QuestionnairePanel.Question> Questions(TextLanguage language)
    {
        if (language == TextLanguage.English) return QuestionBank.Build();
        var own = Read<List<QuestionBank.Entry>>(language, "questions.json", entries => QuestionBank.Unlike(entries, QuestionBank.Entries()));
        return own is null ? QuestionBank.Build() : QuestionBank.Questions(own);
    }

    /// <summary>
    /// The language's own file, read once; null (said once) where there is none or where
    /// <paramref name="fault"/> finds it out of shape.
    /// </summary>
    private T? Read<T>(TextLanguage language, string file, Func<T, string?> fault) where T : class
    {
        var path = Languages.Code(language) + "/" + file;
        if (_files.TryGetValue(path, out var known)) return (T?)known;
        T? value = null;
        using (var stream = open(path))
        {
            if (stream is null) log.Info($"This build has no content/{path}: the tour shows the base texts of {file} instead.");
            else
            {
                value = JsonSerializer.Deserialize<T>(stream, Json);
                var why = value is null ? "is empty" : fault(value);
                if (why is not null)
                {
                    log.Warning($"content/{path} {why}: the tour shows the base texts of {file} instead.");
                    value = null;
                }
            }
        }
        _files[path] = value;
        return value;
    }

    private sealed record SiteEntry(string Name, string Description);
}
