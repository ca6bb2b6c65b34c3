using MemoryWalk.Platform.UI;
using MemoryWalk.Quiz;

namespace MemoryWalk.Tests.Content;

/// <summary>The shipped question bank against its fixed shape, and as the quiz screen will draw it.</summary>
public class QuestionBankTests
{
    private static readonly List<QuestionnairePanel.Question> Bank = QuestionBank.Build();

    [Fact]
    public void TheBankHasItsFixedShape()
    {
        Assert.Equal(322, Bank.Count);

        // Positions are 1-based, as the bank is numbered.
        var threeAnswers = new[] { 28, 210 };
        var rightIndexes = new Dictionary<int, int> { [2] = 1, [5] = 1, [8] = 1, [3] = 2, [22] = 2, [10] = 3 };
        var doubleMarked = new[] { 10, 20, 25, 44, 82 };
        var singleMarked = new[] { 22, 46 };

        var faults = new List<string>();
        for (var n = 1; n <= Bank.Count; n++)
        {
            var q = Bank[n - 1];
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
        faults.AddRange(Bank.GroupBy(q => q.questionText).Where(g => g.Count() > 1).Select(g => "text twice: " + g.Key));

        Assert.Empty(faults);
    }

    [Fact]
    public void EveryTextIsPlainAndDrawnWithTheAppsFonts()
    {
        var texts = Bank.SelectMany(q => q.answers.Prepend(q.questionText)).ToList();

        // A label reads "<b>" as markup; and a letter outside the preloaded set costs a font reload when first drawn.
        Assert.DoesNotContain(texts, t => t.Contains('<') || t.Contains('>'));
        Assert.All(texts, t => Assert.Equal(t.Trim(), t));
        var undrawable = texts.SelectMany(t => t).Where(c => !GlyphSet.CodePoints.Contains(c)).Distinct().Select(c => $"U+{(int)c:X4}");
        Assert.Empty(undrawable);
    }
}
