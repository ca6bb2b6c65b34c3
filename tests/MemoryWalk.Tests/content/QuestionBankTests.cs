using System.Text.RegularExpressions;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Quiz;

namespace MemoryWalk.Tests.Content;

/// <summary>The shipped question bank against its fixed shape, and as the quiz screen will draw it.</summary>
public partial class QuestionBankTests
{
    private static readonly List<QuestionnairePanel.Question> Bank = QuestionBank.Build();

    private static List<QuestionnairePanel.Question> PortugueseBank() =>
        new TourTexts(MemoryWalk.Content.TryOpen, new MemoryWalk.Flow.Tour().Excuses, new Log(new LogCapture())).Questions(TextLanguage.Portuguese);

    [Fact]
    public void TheBankHasItsFixedShape() => AssertShape(Bank);

    /// <summary>Counts, answer counts, right indexes and asterisk marks as the English; the wording is the translation's.</summary>
    [ContentFact("pt/questions.json")]
    public void ThePortugueseBankHasTheSameShape()
    {
        var bank = PortugueseBank();
        AssertShape(bank);
        // The marks stand around the same words: as many of them in each question.
        Assert.Empty(bank.Zip(Bank).Select((p, i) => (p, n: i + 1))
            .Where(x => x.p.First.questionText.Count(c => c == '*') != x.p.Second.questionText.Count(c => c == '*'))
            .Select(x => $"question {x.n}: the asterisks differ from the English"));
    }

    [ContentFact("pt/questions.json")]
    public void ThePortugueseBankIsNotTheEnglishAndEveryTextIsPlainAndDrawnWithTheAppsFonts()
    {
        var bank = PortugueseBank();
        Assert.Empty(bank.Zip(Bank).Where(p => p.First.questionText == p.Second.questionText).Select(p => "untranslated: " + p.First.questionText));
        AssertPlain(bank);
    }

    private static void AssertShape(List<QuestionnairePanel.Question> bank)
    {
        Assert.Equal(322, bank.Count);

        // Positions are 1-based, as the bank is numbered.
        var threeAnswers = new[] { 28, 210 };
        var rightIndexes = new Dictionary<int, int> { [2] = 1, [5] = 1, [8] = 1, [3] = 2, [22] = 2, [10] = 3 };
        var doubleMarked = new[] { 10, 20, 25, 44, 82 };
        var singleMarked = new[] { 22, 46 };

        var faults = new List<string>();
        for (var n = 1; n <= bank.Count; n++)
        {
            var q = bank[n - 1];
            void Fault(string what) => faults.Add($"question {n}: {what}");

            var answerCount = threeAnswers.Contains(n) ? 3 : 4;
            if (q.answers.Length != answerCount) Fault($"{q.answers.Length} answers, not {answerCount}");
            var right = rightIndexes.GetValueOrDefault(n, 0);
            if (q.correctAnswerIndex != right) Fault($"right index {q.correctAnswerIndex}, not {right}");
            if (q.questionText.Length is < 71 or > 300) Fault($"text of {q.questionText.Length} characters");
            foreach (var a in q.answers)
            {
                if (a.Length is < 1 or > 160 || string.IsNullOrWhiteSpace(a)) Fault($"answer \"{a}\" of {a.Length} characters");
            }
            if (q.answers.Distinct().Count() != q.answers.Length) Fault("an answer repeated");

            var marks = q.questionText.Contains("**") ? "double" : q.questionText.Contains('*') ? "single" : "none";
            var expected = doubleMarked.Contains(n) ? "double" : singleMarked.Contains(n) ? "single" : "none";
            if (marks != expected) Fault($"asterisk marks {marks}, not {expected}");
        }
        faults.AddRange(bank.GroupBy(q => q.questionText).Where(g => g.Count() > 1).Select(g => "text twice: " + g.Key));

        Assert.Empty(faults);
    }

    [Fact]
    public void EveryTextIsPlainAndDrawnWithTheAppsFonts() => AssertPlain(Bank);

    private static void AssertPlain(List<QuestionnairePanel.Question> bank)
    {
        var texts = bank.SelectMany(q => q.answers.Prepend(q.questionText)).ToList();

        // A label reads "<b>" as markup; and a letter outside the preloaded set costs a font reload when first drawn.
        Assert.DoesNotContain(texts, t => t.Contains('<') || t.Contains('>'));
        Assert.All(texts, t => Assert.Equal(t.Trim(), t));
        var undrawable = texts.SelectMany(t => t).Where(c => !GlyphSet.CodePoints.Contains(c)).Distinct().Select(c => $"U+{(int)c:X4}");
        Assert.Empty(undrawable);
    }

    // Single common words that many questions use in passing; naming them is no give-away.
    private static readonly string[] CommonWordAnswers =
    [
        "Gold", // the Mina trade: asked for in 121, named wherever gold was traded
        "Baptism", // asked for in 51, named wherever the parish registers are
    ];

    // Pairs (telling, told) that share a name without telling the answer.
    private static readonly (int, int)[] TellingButHarmless =
    [
        (89, 63), // Cardinal Henrique, the Inquisitor and king, is not Henrique of Kongo, the bishop
        (322, 113), // Cape Verde as the home of a community in Lisbon today says nothing of the 15th-century archipelago
        (322, 321), // nor Angola as such a home of where Mbanza Kongo lies
    ];

    [Fact]
    public void NoQuestionGivesAwayItsOwnShownAnswersOrAnotherQuestionsRightAnswer()
    {
        var faults = new List<string>();
        for (var n = 1; n <= Bank.Count; n++)
        {
            var text = Bank[n - 1].questionText;
            for (var slot = 0; slot < ShownChoices.Count; slot++)
            {
                var shown = ShownChoices.Answer(Bank[n - 1], slot);
                if (Names(text, shown)) faults.Add($"question {n} contains its own answer \"{shown}\"");
            }
            for (var other = 1; other <= Bank.Count; other++)
            {
                var right = Bank[other - 1].answers[Bank[other - 1].correctAnswerIndex];
                if (other != n && !CommonWordAnswers.Contains(right) && Names(text, right))
                    faults.Add($"question {n} contains the right answer of question {other}, \"{right}\"");
            }
        }
        faults.AddRange(GiveAways.Find(new BankText(Bank))
            .Where(g => !TellingButHarmless.Contains((g.Telling, g.Told)))
            .Select(g => $"question {g.Telling} gives away question {g.Told}: it {g.How}"));

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("Who landed at Lagos in 1444?", "Lagos", true)]
    [InlineData("Which river? The tagus was busy.", "The Tagus (Tejo)", true)]
    [InlineData("The Chafariz d’El-Rei stands by the river.", "Chafariz d'El-Rei", true)]
    [InlineData("A Lagosian merchant sailed south.", "Lagos", false)]
    [InlineData("Which prince sponsored the voyages?", "Prince Henry (the “Navigator”)", false)]
    public void AnAnswerCountsAsNamedOnlyAsWholeWordsWithOrWithoutItsGloss(string text, string answer, bool named)
    {
        Assert.Equal(named, Names(text, answer));
    }

    // Each case is a tiny bank: question 1 may tell question 2's answer ("Right" is always its right answer).
    [Theory]
    [InlineData("Which squire of Prince Henry led the voyage?", "Prince Henry (the “Navigator”)", true)] // a name
    [InlineData("Which navigator rounded the cape first?", "Prince Henry (the “Navigator”)", false)] // a word, not the name
    [InlineData("Why did the king write of the letter of 1515?", "A pit for the dead, ordered in 1515", true)] // a year
    [InlineData("Afonso, ruler of the Jolof (Wolof) state, wrote to whom?", "Wolof", true)] // a gloss in a choice
    [InlineData("What did a brotherhood of Black men do for its members?", "Of the Black Men", true)] // word for word but for articles
    [InlineData("Where did they empty the vessels of household waste?", "A large vessel for household waste", true)] // two rare words
    [InlineData("Which archive holds the parish books?", "Written prayers and small objects of power", false)]
    [InlineData("Why did it judge only baptised Christians?", "Christians of the old faith only", false)] // a name that is not most of the answer
    public void AnotherQuestionGivesTheAnswerAwayThroughANameYearGlossOrItsRareWords(string telling, string right, bool told)
    {
        var choices = telling.Contains("Wolof") ? new[] { telling, "Afonso, a king of Mali", "Afonso, a sultan" } : ["Yes", "No", "Perhaps"];
        var bank = new List<QuestionnairePanel.Question>
        {
            new(choices[0] == telling ? "Which ruler wrote to the king of Portugal about the trade?" : telling, choices, 0),
            new("Which answer is right for this second question of the fixture?", [right, "Something else", "Another thing", "A fourth thing"], 0),
        };
        Assert.Equal(told, GiveAways.Find(new BankText(bank)).Any(g => g is { Telling: 1, Told: 2 }));
    }

    [Fact]
    public void NamingTwoOfAQuestionsWrongChoicesForWhatTheyAreGivesItAway()
    {
        var bank = new List<QuestionnairePanel.Question>
        {
            new("What did the Portuguese call the Berber Sanhaja people of the Sahara coast?", ["Azenegues", "Jalofos", "Mandingas", "Manicongos"], 0),
            new("Records often add a label such as “Jalofo” or “Mandinga” to a name. What did it give?", ["The person’s people of origin", "A price", "A parish"], 0),
        };
        Assert.Contains(GiveAways.Find(new BankText(bank)), g => g is { Telling: 2, Told: 1 });
    }

    [Fact]
    public void NoTwoQuestionsAskTheSameThingAndNoNameOrYearCrowdsTheBank()
    {
        var faults = NearCopies.Pairs(Bank)
            .Select(p => $"questions {p.A} and {p.B} ask much the same ({p.Score:0.00}): \"{Bank[p.A - 1].questionText}\" / \"{Bank[p.B - 1].questionText}\"")
            .Concat(NearCopies.Crowded(Bank).Select(c => $"{c.Questions.Length} questions are about \"{c.Name}\": {string.Join(", ", c.Questions)}"))
            .ToList();

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("How many ovens did the royal complex of Vale do Zebro have, by its rules of 1653?", "27",
        "By the rules of 1653, how many ovens did the royal complex at Vale do Zebro have?", "27", true)]
    [InlineData("How many ovens did the royal complex of Vale do Zebro have, by its rules of 1653?", "27",
        "Which river flows past Vale do Zebro into the estuary?", "The Coina", false)]
    public void TwoQuestionsOnOneFactAreNearCopiesAndTwoOnOneSiteAreNot(string textA, string rightA, string textB, string rightB, bool alike)
    {
        var bank = new List<QuestionnairePanel.Question>
        {
            new(textA, [rightA, "3", "9"], 0),
            new(textB, [rightB, "The Douro", "The Tagus"], 0),
            new("Which saint was the patron of goldsmiths and metal workers in Lisbon?", ["Santo Elói", "São Jorge", "São Vicente"], 0),
            new("Where did the Inquisition of Lisbon hold its prisoners in the 16th century?", ["The Estaus", "The Limoeiro", "The castle"], 0),
        };
        Assert.Equal(alike, NearCopies.Pairs(bank).Any(p => p is { A: 1, B: 2 }));
    }

    [Fact]
    public void ANameInTheTextsOfMoreThanSixQuestionsCrowdsTheBank()
    {
        QuestionnairePanel.Question About(string place, int n) => new($"Question {n}: what stood at the Chafariz d’El-Rei by {place}?", ["A", "B", "C"], 0);
        var six = Enumerable.Range(1, 6).Select(n => About("the river", n)).ToList();

        Assert.Empty(NearCopies.Crowded(six));
        Assert.Equal(["Chafariz d'El-Rei"], NearCopies.Crowded([.. six, About("the quay", 7)]).Select(c => c.Name));
    }

    /// <summary>
    /// Whether the text holds the answer word for word, ignoring case and the form of the
    /// apostrophe; an answer that ends in a gloss in brackets also counts without it.
    /// </summary>
    private static bool Names(string text, string answer)
    {
        var forms = new[] { answer, BankText.WithoutTrailingGloss(answer) }.Where(f => f.Length > 0);
        return forms.Any(f => Regex.IsMatch(Plain(text), $@"(?<!\w){Regex.Escape(Plain(f))}(?!\w)"));
    }

    private static string Plain(string s) => s.Replace('’', '\'').ToLowerInvariant();
}
