using System.Globalization;
using System.Text;

namespace MemoryWalk.Voicing;

/// <summary>
/// A site's name as it is said: the catalogue writes names in capitals, which a synthesiser may
/// spell out; said in the case of a sentence, with Portuguese's small joining words in lower case,
/// and a saint's "S." said in full (a synthesiser reads it as the letter): São before a consonant,
/// Santo before a vowel, as the names are said (São Domingos, Santo Elói).
/// </summary>
public static class SpokenSiteName
{
    private static readonly HashSet<string> Joining = ["a", "o", "as", "os", "de", "da", "do", "das", "dos", "e", "em", "na", "no", "nas", "nos"];

    public static string Of(string name)
    {
        var words = name.Trim().ToLower(CultureInfo.InvariantCulture).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < words.Length; i++)
        {
            if (words[i] == "s." && i + 1 < words.Length) words[i] = StartsWithVowel(words[i + 1]) ? "Santo" : "São";
            else if (i > 0 && Joining.Contains(words[i])) continue;
            else words[i] = char.ToUpper(words[i][0], CultureInfo.InvariantCulture) + words[i][1..];
        }
        return string.Join(' ', words);
    }

    private static bool StartsWithVowel(string word) => "aeiou".Contains(word.Normalize(NormalizationForm.FormD)[0]);
}
