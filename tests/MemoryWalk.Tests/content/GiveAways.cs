using System.Text.RegularExpressions;
using Question = MemoryWalk.Quiz.QuestionnairePanel.Question;

namespace MemoryWalk.Tests.Content;

/// <summary>
/// Where one question tells the answer of another beyond naming it word for word: through a name,
/// a year or a gloss in its answer, through the rare words of that answer, or by naming the other
/// question's wrong choices for what they are.
/// </summary>
internal static partial class GiveAways
{
    // A name, year or gloss tells an answer only if few questions use it: "Lisbon" or "Africa" tell nothing.
    // Six is the most a telling term reaches here ("Prince Henry" is in three questions, "Lisbon" in most).
    public const int RareTermQuestions = 6;

    // Two words this rare in one stem, side by side or apart, point at one answer; single rare words meet by chance too often to count.
    public const int RareWordQuestions = 3;

    /// <summary>Each give-away as (telling question, told question, what was told), 1-based.</summary>
    public static IEnumerable<(int Telling, int Told, string How)> Find(BankText text)
    {
        var bank = text.Bank;
        var capitalisedInside = CapitalisedInside(bank);
        for (var told = 1; told <= bank.Count; told++)
        {
            var answer = BankText.Right(bank[told - 1]);
            var bare = BankText.WithoutTrailingGloss(answer);
            var terms = Terms(answer, capitalisedInside).Where(t => text.QuestionsUsing(t) <= RareTermQuestions).ToList();
            var rareWords = BankText.ContentWords(answer).Where(w => text.QuestionsUsingWord(w) <= RareWordQuestions).Distinct().ToList();
            var wrong = BankText.Shown(bank[told - 1]).Where(c => c != answer).ToList();
            var plainWords = BankText.Plain(bare).Split(' ');
            var rarePairs = plainWords.Zip(plainWords.Skip(1), (a, b) => a + " " + b)
                .Where(p => p.Split(' ').All(w => BankText.ContentWords(w).Any()) && text.QuestionsUsing(p) <= RareWordQuestions
                    && p.Split(' ').SelectMany(BankText.ContentWords).Any(w => text.QuestionsUsingWord(w) <= RareWordQuestions)).ToList();
            for (var telling = 1; telling <= bank.Count; telling++)
            {
                if (telling == told) continue;
                var q = bank[telling - 1];
                foreach (var t in terms.Where(t => HoldsAsWritten(q.questionText, t) || HoldsAsWritten(BankText.Right(q), t)))
                    yield return (telling, told, $"names \"{t}\" from the answer \"{answer}\"");
                foreach (var gloss in BankText.Shown(q).SelectMany(c => AnyGloss().Matches(c)).Select(m => m.Groups[1].Value).Where(g => BankText.Holds(g, bare)))
                    yield return (telling, told, $"glosses a choice as \"{gloss}\", the answer \"{answer}\"");
                // Word for word but for articles and quotes ("brotherhood of Black men" tells "Of the Black Men").
                if (BankText.Plain(bare).Contains(' ') && BankText.Holds(q.questionText, bare))
                    yield return (telling, told, $"holds the answer \"{answer}\" but for its articles");
                var pair = rarePairs.FirstOrDefault(p => BankText.Holds(q.questionText, p));
                if (pair != null)
                    yield return (telling, told, $"uses the answer's rare words \"{pair}\" (\"{answer}\")");
                var shared = rareWords.Where(w => BankText.ContentWords(q.questionText).Contains(w)).ToList();
                if (shared.Count >= 2)
                    yield return (telling, told, $"uses the answer's rare words {string.Join(", ", shared)} (\"{answer}\")");
                var named = wrong.Where(c => BankText.HoldsAnyNumber(q.questionText, c)).ToList();
                if (named.Count >= 2)
                    yield return (telling, told, $"names the wrong choices {string.Join(", ", named)}, leaving \"{answer}\"");
            }
        }
    }

    /// <summary>Whether the text holds the term as whole words, its capitalised words capitalised: "the navigator" is not "the Navigator".</summary>
    public static bool HoldsAsWritten(string text, string term) =>
        BankText.Holds(text, term) && BankText.Tokens(term).Where(w => char.IsUpper(w[0])).All(w => text.Contains(w, StringComparison.Ordinal));

    /// <summary>The answer's glosses that name something, its proper names and its years.</summary>
    public static IEnumerable<string> Terms(string answer, ISet<string> capitalisedInside)
    {
        // A gloss in plain words ("table", "customs house") translates; one with a capital or a figure names.
        foreach (var gloss in AnyGloss().Matches(answer).Select(m => m.Groups[1].Value).Where(g => g.Any(c => char.IsUpper(c) || char.IsDigit(c))))
            yield return gloss;
        foreach (var year in BankText.Years(answer)) yield return year;

        var tokens = BankText.Tokens(AnyGloss().Replace(answer, " ")).ToList();
        var run = new List<string>();
        for (var i = 0; i <= tokens.Count; i++)
        {
            var token = i < tokens.Count ? tokens[i] : "";
            // An answer's first word is capitalised anyway: it starts a name only if the bank writes it capitalised
            // mid-sentence, or a name goes on after it ("Fernão Gomes", "Mercado de Escravos").
            var next = i + 1 < tokens.Count ? tokens[i + 1] : "";
            var startsName = capitalisedInside.Contains(token) || (next.Length > 0 && (char.IsUpper(next[0]) || BankText.NameLinks.Contains(next)));
            var isName = token.Length > 0 && char.IsUpper(token[0]) && !BankText.NotNames.Contains(token) && (i > 0 || startsName);
            if (isName || (run.Count > 0 && BankText.NameLinks.Contains(token)))
            {
                run.Add(token);
                continue;
            }
            while (run.Count > 0 && BankText.NameLinks.Contains(run[^1])) run.RemoveAt(run.Count - 1);
            // A name tells the answer when it is most of the answer; "Christians" in "It judged only baptised Christians" is not.
            var name = string.Join(' ', run);
            if (run.Any(t => !RomanNumeral().IsMatch(t)) && 2 * BankText.ContentWords(name).Count() > BankText.ContentWords(answer).Count())
                yield return name;
            run.Clear();
        }
    }

    public static HashSet<string> CapitalisedInside(IEnumerable<Question> bank) =>
        [.. bank.SelectMany(q => q.answers.Prepend(q.questionText))
            .SelectMany(BankText.Sentences)
            .SelectMany(sentence => BankText.Tokens(sentence).Skip(1))
            .Where(w => char.IsUpper(w[0]))];

    [GeneratedRegex(@"\(([^)]*)\)")]
    private static partial Regex AnyGloss();

    [GeneratedRegex(@"^[IVX]+$")]
    private static partial Regex RomanNumeral();

}
