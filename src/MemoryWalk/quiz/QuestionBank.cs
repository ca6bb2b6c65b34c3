using System.Text.Json;

namespace MemoryWalk.Quiz;

/// <summary>The quiz's 322 questions, shipped inside the app as content/questions.json in their fixed order.</summary>
public static class QuestionBank
{
    internal sealed record Entry(string QuestionText, string[] Answers, int CorrectAnswerIndex);

    /// <summary>A new list of new records, in the bank's order.</summary>
    public static List<QuestionnairePanel.Question> Build() => Questions(Entries());

    internal static List<Entry> Entries()
    {
        using var stream = Content.Open("questions.json");
        return JsonSerializer.Deserialize<List<Entry>>(stream, new JsonSerializerOptions(JsonSerializerDefaults.Web))
            ?? throw new InvalidDataException("questions.json is empty.");
    }

    internal static List<QuestionnairePanel.Question> Questions(IEnumerable<Entry> entries) =>
        [.. entries.Select(e => new QuestionnairePanel.Question(e.QuestionText, e.Answers, e.CorrectAnswerIndex))];

    /// <summary>
    /// Where a translated bank differs in shape from the bank it translates (its count, a question's
    /// number of answers or its right index); null when it has the same shape.
    /// </summary>
    internal static string? Unlike(List<Entry> translated, List<Entry> original)
    {
        if (translated.Count != original.Count) return $"has {translated.Count} questions, not {original.Count}";
        for (var i = 0; i < original.Count; i++)
        {
            var (t, o) = (translated[i], original[i]);
            if (t.Answers is null || t.Answers.Length != o.Answers.Length || t.CorrectAnswerIndex != o.CorrectAnswerIndex || string.IsNullOrWhiteSpace(t.QuestionText))
                return $"has question {i + 1} in another shape than the original's";
        }
        return null;
    }
}
