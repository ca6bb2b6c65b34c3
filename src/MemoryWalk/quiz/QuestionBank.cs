using System.Text.Json;

namespace MemoryWalk.Quiz;

/// <summary>The quiz's 322 questions, shipped inside the app as content/questions.json in their fixed order.</summary>
public static class QuestionBank
{
    private sealed record Entry(string QuestionText, string[] Answers, int CorrectAnswerIndex);

    /// <summary>A new list of new records, in the bank's order.</summary>
    public static List<QuestionnairePanel.Question> Build()
    {
        using var stream = Content.Open("questions.json");
        var entries = JsonSerializer.Deserialize<List<Entry>>(stream, new JsonSerializerOptions(JsonSerializerDefaults.Web))
            ?? throw new InvalidDataException("questions.json is empty.");
        var questions = new List<QuestionnairePanel.Question>();
        foreach (var entry in entries) questions.Add(new QuestionnairePanel.Question(entry.QuestionText, entry.Answers, entry.CorrectAnswerIndex));
        return questions;
    }
}
