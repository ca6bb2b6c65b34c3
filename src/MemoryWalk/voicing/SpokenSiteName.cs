using System.Globalization;

namespace MemoryWalk.Voicing;

/// <summary>
/// A site's name as it is said: the catalogue writes names in capitals, which a synthesiser may
/// spell out; said in the case of a sentence, with Portuguese's small joining words in lower case.
/// </summary>
public static class SpokenSiteName
{
    private static readonly HashSet<string> Joining = ["a", "o", "as", "os", "de", "da", "do", "das", "dos", "e", "em", "na", "no", "nas", "nos"];

    public static string Of(string name)
    {
        var words = name.Trim().ToLower(CultureInfo.InvariantCulture).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < words.Length; i++)
        {
            if (i > 0 && Joining.Contains(words[i])) continue;
            words[i] = char.ToUpper(words[i][0], CultureInfo.InvariantCulture) + words[i][1..];
        }
        return string.Join(' ', words);
    }
}
