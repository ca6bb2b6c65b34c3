using System.Text.RegularExpressions;
using Question = MemoryWalk.Quiz.QuestionnairePanel.Question;

namespace MemoryWalk.Tests.Content;

/// <summary>
/// Questions that ask one thing twice: pairs whose words, weighted by rarity, mostly coincide, and
/// names or years that too many questions are about.
/// </summary>
internal static partial class NearCopies
{
    // The share of two questions' weighted words (text and right answer) they hold in common. In the bank
    // before this check, the pairs at 0.30 and above asked one thing twice (the calhandro and the waste it
    // held, 0.31; the memorial's choice and its proposer, 0.31; the Estaus' square and what stands there
    // now, 0.30); in the bank as it is, different questions on one site or one painting score 0.27 at most.
    public const double SameThing = 0.3;

    // "A few per topic": a named place, person or year may lead the texts of six questions of the 322, not more.
    public const int MostQuestionsOnOneName = 6;

    /// <summary>Pairs (1-based) at or above <see cref="SameThing"/>, with their score.</summary>
    public static IEnumerable<(int A, int B, double Score)> Pairs(IReadOnlyList<Question> bank)
    {
        var words = bank.Select(q => BankText.ContentWords(q.questionText + " " + BankText.Right(q)).ToHashSet()).ToList();
        var use = words.SelectMany(w => w).GroupBy(w => w).ToDictionary(g => g.Key, g => g.Count());
        double Weight(string w) => Math.Log((double)bank.Count / use[w]);
        for (var a = 0; a < bank.Count; a++)
        {
            for (var b = a + 1; b < bank.Count; b++)
            {
                var shared = words[a].Intersect(words[b]).Sum(Weight);
                var all = words[a].Union(words[b]).Sum(Weight);
                if (all > 0 && shared / all >= SameThing) yield return (a + 1, b + 1, shared / all);
            }
        }
    }

    /// <summary>Names of two words or more, and years, in more than <see cref="MostQuestionsOnOneName"/> question texts.</summary>
    public static IEnumerable<(string Name, int[] Questions)> Crowded(IReadOnlyList<Question> bank) =>
        bank.SelectMany((q, i) => NamesIn(q.questionText).Select(name => (name, n: i + 1)))
            .GroupBy(x => x.name, x => x.n)
            .Select(g => (g.Key, g.Distinct().ToArray()))
            .Where(g => g.Item2.Length > MostQuestionsOnOneName);

    /// <summary>Runs of capitalised words inside sentences ("Vale do Zebro", "Chafariz d’El-Rei") and years, as written.</summary>
    public static IEnumerable<string> NamesIn(string text)
    {
        var names = new HashSet<string>(BankText.Years(text));
        foreach (var sentence in BankText.Sentences(text))
        {
            var run = new List<string>();
            foreach (var token in BankText.Tokens(sentence).Skip(1).Append(""))
            {
                if (IsNameWord(token) || (run.Count > 0 && BankText.NameLinks.Contains(token)))
                {
                    run.Add(token);
                    continue;
                }
                while (run.Count > 0 && BankText.NameLinks.Contains(run[^1])) run.RemoveAt(run.Count - 1);
                if (run.Count >= 2) names.Add(string.Join(' ', run).Replace('’', '\''));
                run.Clear();
            }
        }
        return names;
    }

    private static bool IsNameWord(string token) =>
        token.Length > 0 && !BankText.NotNames.Contains(token) && (char.IsUpper(token[0]) || ElisionBeforeName().IsMatch(token));




    // "d’El-Rei": the elided "de" before a name.
    [GeneratedRegex(@"^d['’]\p{Lu}")]
    private static partial Regex ElisionBeforeName();
}
