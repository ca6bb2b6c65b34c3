namespace MemoryWalk.Quiz;

/// <summary>
/// The three answers the quiz screen shows for a question, and which of them is right. They are
/// the question's first three answers in order, except where the right answer lies beyond them
/// (a "which of these is not" question): then it takes the third place, so it can be chosen.
/// </summary>
public static class ShownChoices
{
    public const int Count = 3;

    public static string Answer(QuestionnairePanel.Question question, int slot) =>
        slot == Count - 1 && question.correctAnswerIndex >= Count ? question.answers[question.correctAnswerIndex] : question.answers[slot];

    public static int RightSlot(QuestionnairePanel.Question question) => Math.Min(question.correctAnswerIndex, Count - 1);
}
