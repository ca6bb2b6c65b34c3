using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Quiz;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// Where the quiz page scrolls (a long question, a landscape window), each new question starts at
/// the top of the page rather than where the last one was left.
/// </summary>
public sealed class NewQuestionFromTheTop : Component
{
    public QuestionnairePanel quiz = null!;
    public ScrollView scroll = null!;

    private QuestionnairePanel.Question? _shown;

    protected override void OnAfterUpdates()
    {
        if (ReferenceEquals(quiz.currentQuestion, _shown)) return;
        _shown = quiz.currentQuestion;
        scroll.VerticalNormalizedPosition = 1f;
    }
}
