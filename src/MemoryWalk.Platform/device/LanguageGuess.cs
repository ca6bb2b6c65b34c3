using System.Text.RegularExpressions;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// Tells English from Portuguese prose by its commonest short words, which neither language shares
/// with the other, to check that a content file is in the language it says. Place names and quoted
/// terms put a few words of the other language into any text, so it counts rather than looks for one.
/// </summary>
public static partial class LanguageGuess
{
    private static readonly HashSet<string> EnglishWords = ["the", "and", "of", "was", "were", "which", "that", "with", "from", "their", "this"];

    private static readonly HashSet<string> PortugueseWords = ["o", "os", "do", "da", "dos", "das", "que", "não", "foi", "uma", "com", "pelos", "pelas", "na", "no", "ao", "se"];

    /// <summary>
    /// The text's language only where it is beyond doubt, as in paragraphs of a hundred words or
    /// more: its common words are at least one word in eight and outnumber the other's three to one.
    /// </summary>
    public static TextLanguage? Plainly(string text)
    {
        var (english, portuguese, words) = Count(text);
        if (english >= 0.12 * words && english > 3 * portuguese) return TextLanguage.English;
        if (portuguese >= 0.12 * words && portuguese > 3 * english) return TextLanguage.Portuguese;
        return null;
    }

    private static (int English, int Portuguese, int Words) Count(string text)
    {
        int english = 0, portuguese = 0, words = 0;
        foreach (Match m in Word().Matches(text.ToLowerInvariant()))
        {
            words++;
            if (EnglishWords.Contains(m.Value)) english++;
            else if (PortugueseWords.Contains(m.Value)) portuguese++;
        }
        return (english, portuguese, words);
    }

    [GeneratedRegex(@"\p{L}+")]
    private static partial Regex Word();
}
