using System.Text.RegularExpressions;
using MemoryWalk.Quiz;
using Question = MemoryWalk.Quiz.QuestionnairePanel.Question;

namespace MemoryWalk.Tests.Content;

/// <summary>
/// The bank's texts reduced to comparable words, and how often the bank uses a word or phrase:
/// what the give-away and near-copy checks share.
/// </summary>
internal sealed partial class BankText
{
    // Small words that carry no meaning of their own; two texts sharing them share nothing.
    private static readonly HashSet<string> StopWords =
    [
        "the", "a", "an", "of", "and", "or", "in", "on", "at", "to", "for", "by", "with", "from", "as", "its", "his", "her",
        "their", "was", "were", "is", "be", "been", "that", "this", "which", "what", "who", "whom", "how", "why", "when",
        "where", "did", "do", "does", "not", "no", "it", "into", "than", "then", "also", "one", "some", "all", "only", "any",
        "other", "such", "they", "them", "there", "these", "those", "had", "has", "have", "would", "could", "can", "most",
        "many", "more", "often", "usually",
    ];

    private readonly IReadOnlyList<Question> _bank;
    private readonly string[] _whole;
    private readonly Dictionary<string, int> _wordUse = [];

    public BankText(IReadOnlyList<Question> bank)
    {
        _bank = bank;
        _whole = [.. bank.Select(q => Plain(string.Join(" | ", q.answers.Prepend(q.questionText))))];
        foreach (var words in bank.Select(q => ContentWords(string.Join(" ", q.answers.Prepend(q.questionText))).ToHashSet()))
        {
            foreach (var w in words) _wordUse[w] = _wordUse.GetValueOrDefault(w) + 1;
        }
    }

    /// <summary>How many questions (text and all answers) use the phrase as whole words.</summary>
    public int QuestionsUsing(string phrase) => _whole.Count(t => Holds(t, phrase));

    /// <summary>How many questions use the content word.</summary>
    public int QuestionsUsingWord(string word) => _wordUse.GetValueOrDefault(word);

    public static string Right(Question q) => q.answers[q.correctAnswerIndex];

    public static IEnumerable<string> Shown(Question q) => Enumerable.Range(0, ShownChoices.Count).Select(slot => ShownChoices.Answer(q, slot));

    /// <summary>
    /// Lower case, one apostrophe, quotes and dashes as spaces, articles dropped, single spaces:
    /// "the Rosary brotherhood of the Black men" and "Rosary brotherhood of Black men" read alike.
    /// </summary>
    public static string Plain(string s)
    {
        var lowered = s.Replace('’', '\'').Replace('‘', '\'').ToLowerInvariant();
        var words = Word().Matches(Separators().Replace(lowered, " ")).Select(m => m.Value).Where(w => w is not ("the" or "a" or "an"));
        return string.Join(' ', words);
    }

    /// <summary>Whether the text holds the phrase as whole words, both made plain.</summary>
    public static bool Holds(string text, string phrase)
    {
        var p = Plain(phrase);
        return p.Length > 0 && Regex.IsMatch(" " + Plain(text) + " ", " " + Regex.Escape(p) + " ");
    }

    /// <summary>Whether the text holds the phrase, its last word also in the plural or the singular ("Jalofo" for "Jalofos").</summary>
    public static bool HoldsAnyNumber(string text, string phrase)
    {
        var p = Plain(phrase);
        if (p.Length == 0) return false;
        var stem = Regex.Escape(p.EndsWith('s') ? p[..^1] : p);
        return Regex.IsMatch(" " + Plain(text) + " ", " " + stem + "s? ");
    }

    /// <summary>The words that carry meaning, plural s dropped, so "vessels" and "vessel" are one word.</summary>
    public static IEnumerable<string> ContentWords(string s) =>
        Plain(s).Split(' ').Where(w => w.Length >= 4 && !StopWords.Contains(w)).Select(Singular);

    private static string Singular(string w) => w.EndsWith("'s") ? w[..^2] : w.Length > 4 && w.EndsWith('s') && !w.EndsWith("ss") ? w[..^1] : w;

    public IReadOnlyList<Question> Bank => _bank;

    // Words inside a name ("Casa da Guiné", "Order of Santiago", "Os Negros em Portugal").
    public static readonly HashSet<string> NameLinks = ["de", "da", "do", "dos", "das", "e", "em", "of"];

    // Capitalised in this bank by style, for people, not as names.
    public static readonly HashSet<string> NotNames = ["Black", "White"];

    /// <summary>The answer without a gloss in brackets at its end: "Prince Henry" for "Prince Henry (the “Navigator”)".</summary>
    public static string WithoutTrailingGloss(string answer) => TrailingGloss().Replace(answer, "");

    /// <summary>The words of a text as written, apostrophes and hyphens inside them ("d’El-Rei").</summary>
    public static IEnumerable<string> Tokens(string text) => NameToken().Matches(text).Select(m => m.Value);

    public static IEnumerable<string> Sentences(string text) => SentenceEnd().Split(text);

    public static IEnumerable<string> Years(string text) => Year().Matches(text).Select(m => m.Value);

    [GeneratedRegex(@"\s*\([^)]*\)$")]
    private static partial Regex TrailingGloss();

    [GeneratedRegex(@"[\w’'-]+")]
    private static partial Regex NameToken();

    [GeneratedRegex(@"[.?!…]\s+")]
    private static partial Regex SentenceEnd();

    [GeneratedRegex(@"\b1\d{3}s?\b")]
    private static partial Regex Year();

    [GeneratedRegex(@"[“”""«»\-–—/]")]
    private static partial Regex Separators();

    [GeneratedRegex(@"[\w']+")]
    private static partial Regex Word();
}
