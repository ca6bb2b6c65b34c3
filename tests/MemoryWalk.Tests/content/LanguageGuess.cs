using System.Text.RegularExpressions;

namespace MemoryWalk.Tests.Content;

/// <summary>
/// Tells English from Portuguese prose by its commonest short words, which neither language shares
/// with the other. Enough for paragraphs of a hundred words or more.
/// </summary>
internal static partial class LanguageGuess
{
    private static readonly HashSet<string> EnglishWords = ["the", "and", "of", "was", "were", "which", "that", "with", "from", "their", "this"];

    private static readonly HashSet<string> PortugueseWords = ["o", "os", "do", "da", "dos", "das", "que", "não", "foi", "uma", "com", "pelos", "pelas", "na", "no", "ao", "se"];

    public static string Of(string text)
    {
        var words = Word().Matches(text.ToLowerInvariant()).Select(m => m.Value).ToList();
        var english = words.Count(EnglishWords.Contains);
        var portuguese = words.Count(PortugueseWords.Contains);
        // Place names and quoted terms put a few words of the other language into any text.
        if (english >= 0.12 * words.Count && english > 3 * portuguese) return "English";
        if (portuguese >= 0.12 * words.Count && portuguese > 3 * english) return "Portuguese";
        return "unclear";
    }

    [GeneratedRegex(@"\p{L}+")]
    private static partial Regex Word();
}
