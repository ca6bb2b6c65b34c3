using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// What of a label's text is read aloud: its words and the punctuation that shapes a sentence,
/// without the bold markup or marks a synthesiser would name ("asterisk", "slash").
/// </summary>
public static partial class SpeechText
{
    /// <summary>Signs that stand for words and are read as such.</summary>
    private const string SpokenSigns = "%&€$£°";

    public static string Plain(string text) => Words(Shown(text));

    /// <summary>The text as a label shows it: without its markup.</summary>
    public static string Shown(string text) => string.Concat(RichText.Parse(text).Select(r => r.Text));

    /// <summary>What of text shown without markup is read aloud.</summary>
    public static string Words(string shown)
    {
        var words = Tag().Replace(shown, " ");
        var plain = new StringBuilder(words.Length);
        foreach (var c in words) plain.Append(IsRead(c) ? c : ' ');
        return Spaces().Replace(plain.ToString(), " ").Trim();
    }

    private static bool IsRead(char c)
    {
        if (char.IsLetterOrDigit(c) || SpokenSigns.Contains(c)) return true;
        if (char.IsWhiteSpace(c)) return false;
        if (c is '*' or '_' or '#' or '/' or '\\' or '@' or '[' or ']' or '{' or '}') return false;
        return CharUnicodeInfo.GetUnicodeCategory(c) switch
        {
            UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation
                or UnicodeCategory.InitialQuotePunctuation or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation => true,
            _ => false,
        };
    }

    /// <summary>Any tag the markup left as text (one without its partner, or another kind).</summary>
    [GeneratedRegex("</?[A-Za-z][^<>]*>")]
    private static partial Regex Tag();

    [GeneratedRegex(@"[ ]{2,}")]
    private static partial Regex Spaces();
}
