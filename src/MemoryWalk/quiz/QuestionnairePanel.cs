using System.Collections;
using MemoryWalk.Flow;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Quiz;

/// <summary>
/// The quiz screen: a random question with three answers as toggles of one group, two seconds of
/// right or wrong feedback after each submit, a flashing badge and one step of the power bar for
/// every right answer, and the not-possible screen after the third.
/// </summary>
public sealed class QuestionnairePanel : Component
{
    /// <summary>One question of the bank; the answers are in display order.</summary>
    public sealed class Question
    {
        public readonly string questionText;
        public readonly string[] answers;
        public readonly int correctAnswerIndex;

        public Question(string questionText, string[] answers, int correctAnswerIndex)
        {
            this.questionText = questionText;
            this.answers = answers;
            this.correctAnswerIndex = correctAnswerIndex;
        }
    }

    public ToggleGroup toggleGroup = null!;
    public Toggle toggle1 = null!;
    public Toggle toggle2 = null!;
    public Toggle toggle3 = null!;
    public RichLabel questionText = null!;
    public SceneNode wrongResult = null!;
    public SceneNode rightResult = null!;
    public SceneNode? powerSlider;
    public Slider? powerBarSlider;
    public int correctAnswers;
    public const int maxCorrectAnswers = 3;
    public List<Question> questions = [];
    public Question currentQuestion = null!;
    public Image plusTwoCircle = null!;
    public RichLabel plusTwoText = null!;
    public SceneNode menu = null!;

    private Routine? _feedback;

    /// <summary>The language <see cref="questions"/> are in.</summary>
    private TextLanguage? _bankLanguage;

    protected override void OnCreated() => powerSlider = menu.FindChild("PowerSlider");

    protected override void OnBeforeFirstFrame()
    {
        LoadBank();
        if (powerBarSlider is not null)
        {
            powerBarSlider.MinValue = 0;
            powerBarSlider.MaxValue = maxCorrectAnswers;
            powerBarSlider.Value = 0;
        }
        LoadRandomQuestion();
    }

    protected override void OnBecameActive()
    {
        correctAnswers = 0;
        if (powerBarSlider is not null) powerBarSlider.Value = 0;
        powerSlider?.SetActive(true);
        wrongResult.SetActive(false);
        rightResult.SetActive(false);
        // A badge cut short by leaving the screen would otherwise greet the next visit.
        plusTwoCircle.Node.SetActive(false);
        plusTwoText.Node.SetActive(false);
        toggle1.SetIsOnWithoutNotify(false);
        toggle2.SetIsOnWithoutNotify(false);
        toggle3.SetIsOnWithoutNotify(false);
        toggleGroup.SetAllTogglesOff();
        EnableUI(true);
        // Opened again after the visitor chose another language: that language's questions.
        if (_bankLanguage is { } loaded && loaded != TourLanguage.Of(Scene).Current) LoadBank();
        if (questions.Count > 0) LoadRandomQuestion();
    }

    private void LoadBank()
    {
        _bankLanguage = TourLanguage.Of(Scene).Current;
        questions = TourTexts.Of(Scene).Questions(_bankLanguage.Value);
    }

    protected override void OnBecameInactive()
    {
        powerSlider?.SetActive(false);
        correctAnswers = 0;
        if (powerBarSlider is not null) powerBarSlider.Value = 0;
    }

    public void SubmitAnswer()
    {
        // The submit button stays live during the feedback; a second press must not count again.
        if (_feedback is { IsDone: false }) return;

        var chosen = toggleGroup.ActiveToggles().FirstOrDefault();
        if (chosen is null)
        {
            Log.Info("No option selected.");
            return;
        }

        var index = chosen == toggle1 ? 0 : chosen == toggle2 ? 1 : chosen == toggle3 ? 2 : -1;
        var message = index == ShownChoices.RightSlot(currentQuestion) ? "Correct" : "Wrong";
        _feedback = StartRoutine(HandleFeedback(message));
    }

    public void LoadRandomQuestion()
    {
        currentQuestion = questions[Random.Range(0, questions.Count)];
        questionText.Text = currentQuestion.questionText;
        Toggle[] toggles = [toggle1, toggle2, toggle3];
        for (var slot = 0; slot < toggles.Length; slot++)
        {
            if (toggles[slot].Node.GetComponentInChildren<RichLabel>() is { } label) label.Text = ShownChoices.Answer(currentQuestion, slot);
        }
        toggleGroup.SetAllTogglesOff();
        EnableUI(true);
        wrongResult.SetActive(false);
        rightResult.SetActive(false);
    }

    public void EnableUI(bool enabled)
    {
        questionText.Enabled = enabled;
        toggle1.Interactable = enabled;
        toggle2.Interactable = enabled;
        toggle3.Interactable = enabled;
    }

    public IEnumerator HandleFeedback(string message)
    {
        var correct = message == "Correct";
        EnableUI(false);
        wrongResult.SetActive(false);
        rightResult.SetActive(false);
        if (correct)
        {
            rightResult.SetActive(true);
            StartRoutine(FadeCircle());
        }
        else
        {
            wrongResult.SetActive(true);
        }
        yield return new WaitSeconds(2f);

        rightResult.SetActive(false);
        wrongResult.SetActive(false);
        if (!correct)
        {
            EnableUI(true);
            yield break;
        }

        correctAnswers = Math.Clamp(correctAnswers + 1, 0, maxCorrectAnswers);
        if (powerBarSlider is not null) powerBarSlider.Value = correctAnswers;
        if (correctAnswers >= maxCorrectAnswers)
        {
            Log.Info("Power Bar Full!");
            if (Scene.Find("GameStateManager")?.GetComponent<GameStateManager>() is { } states) states.OpenNotPossible(states.currentLocation);
            else Log.Error("No GameStateManager found to open the not-possible screen.");
        }
        LoadRandomQuestion();
    }

    public IEnumerator FadeCircle()
    {
        const float fadeTime = 0.25f, holdTime = 0.75f;
        plusTwoCircle.Node.SetActive(true);
        plusTwoText.Node.SetActive(true);
        var t = 0f;
        SetCircleAlpha(0);
        yield return null;

        while (true)
        {
            t += Time.DeltaTime;
            if (t >= fadeTime) break;
            SetCircleAlpha(t / fadeTime);
            yield return null;
        }
        SetCircleAlpha(1);
        yield return new WaitSeconds(holdTime);

        t = 0;
        while (t < fadeTime)
        {
            SetCircleAlpha(1 - t / fadeTime);
            yield return null;
            t += Time.DeltaTime;
        }
        SetCircleAlpha(0);
        plusTwoCircle.Node.SetActive(false);
        plusTwoText.Node.SetActive(false);
    }

    public void SetCircleAlpha(float alpha)
    {
        plusTwoCircle.Color = plusTwoCircle.Color.WithAlpha(alpha);
        plusTwoText.Color = plusTwoText.Color.WithAlpha(alpha);
    }
}
