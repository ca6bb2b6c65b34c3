using MemoryWalk.Platform.Engine;
using MemoryWalk.Quiz;
using MemoryWalk.Tests.Scenes;

namespace MemoryWalk.Tests.Quiz;

/// <summary>The quiz screen answered through its toggles and submit button, in virtual time.</summary>
public class QuestionnairePanelTests
{
    private const int FramesPerSecond = 60;

    [Fact]
    public void TheFirstOpeningBuildsTheBankAndDrawsExactlyOneQuestion()
    {
        const int seed = 11;
        var tour = new Tour(firstState: 6, before: scene => scene.Random.Reseed(seed));
        tour.Host.Frame();
        var panel = tour.Scene.FindFirst<QuestionnairePanel>()!;

        Assert.Equal(QuestionBank.Build().Select(q => q.questionText), panel.questions.Select(q => q.questionText));
        var firstDraw = new RandomSource(seed).Range(0, panel.questions.Count);
        Assert.Same(panel.questions[firstDraw], panel.currentQuestion);
        Assert.Equal(panel.currentQuestion.questionText, panel.questionText.Text);
        Assert.Equal(panel.currentQuestion.answers.Take(3), new[] { panel.toggle1, panel.toggle2, panel.toggle3 }.Select(t => Tour.LabelOf(t.Node).Text));
        Assert.Equal((0f, 3f, 0f), (panel.powerBarSlider!.MinValue, panel.powerBarSlider.MaxValue, panel.powerBarSlider.Value));
        Assert.True(panel.powerSlider!.ActiveInHierarchy);
    }

    [Fact]
    public void ARightAnswerFlashesTheBadgeForTwoSecondsOfFeedbackThenRaisesTheBarAndAsksANewQuestion()
    {
        var quiz = new QuizVisit();
        var asked = quiz.Panel.currentQuestion;

        quiz.AnswerRight();

        Assert.True(quiz.Panel.rightResult.ActiveSelf);
        Assert.False(quiz.Panel.wrongResult.ActiveSelf);
        Assert.False(quiz.Panel.questionText.Enabled);
        Assert.All(quiz.Toggles, t => Assert.False(t.Interactable));

        // The badge frame by frame: in over 0.25 s, held 0.75 s, out over 0.25 s, then hidden.
        var alphas = new List<float>();
        for (var frame = 1; frame < 2 * FramesPerSecond; frame++)
        {
            quiz.Tour.Host.Frame();
            alphas.Add(quiz.BadgeShown ? quiz.Panel.plusTwoCircle.Color.A : -1);
            Assert.True(quiz.InFeedback, $"feedback over at frame {frame}");
            Assert.Equal(0, quiz.PowerBar.Value);
        }
        var peak = alphas.IndexOf(1f);
        var held = alphas.Skip(peak).TakeWhile(a => a == 1f).Count();
        var hidden = alphas.IndexOf(-1);
        Assert.InRange(peak, 14, 16);
        Assert.InRange(held, 45, 47);
        Assert.InRange(hidden - peak - held, 14, 16);
        Assert.Equal(alphas.Take(peak + 1).Order(), alphas.Take(peak + 1));
        Assert.Equal(alphas.Skip(peak).Take(hidden - peak).OrderDescending(), alphas.Skip(peak).Take(hidden - peak));
        Assert.All(alphas.Skip(hidden), a => Assert.Equal(-1, a));
        Assert.Equal(quiz.Panel.plusTwoCircle.Color.A, quiz.Panel.plusTwoText.Color.A);

        quiz.Tour.Host.Frame();

        Assert.False(quiz.InFeedback);
        Assert.Equal(1, quiz.Panel.correctAnswers);
        Assert.Equal(1, quiz.PowerBar.Value);
        Assert.NotSame(asked, quiz.Panel.currentQuestion);
        Assert.Equal(quiz.Panel.currentQuestion.questionText, quiz.Panel.questionText.Text);
        Assert.Empty(quiz.Panel.toggleGroup.ActiveToggles());
        Assert.True(quiz.Panel.questionText.Enabled);
        Assert.All(quiz.Toggles, t => Assert.True(t.Interactable));
    }

    [Fact]
    public void AWrongAnswerLocksTheChoicesForTwoSecondsThenLeavesTheSameQuestionWithTheChoiceOn()
    {
        var quiz = new QuizVisit();
        var asked = quiz.Panel.currentQuestion;
        var wrong = quiz.Toggles[quiz.WrongSlot];

        quiz.Choose(quiz.WrongSlot);
        quiz.Submit();
        quiz.Wait(0.5f);

        Assert.True(quiz.Panel.wrongResult.ActiveSelf);
        Assert.False(quiz.Panel.rightResult.ActiveSelf);
        Assert.False(quiz.BadgeShown);
        Assert.False(quiz.Panel.questionText.Enabled);
        // The toggles take no clicks while the verdict shows.
        quiz.Choose(quiz.RightSlot);
        Assert.Equal([wrong], quiz.Panel.toggleGroup.ActiveToggles());

        quiz.Wait(1.5f - 2f / FramesPerSecond);

        Assert.False(quiz.InFeedback);
        Assert.Same(asked, quiz.Panel.currentQuestion);
        Assert.Equal([wrong], quiz.Panel.toggleGroup.ActiveToggles());
        Assert.Equal(0, quiz.Panel.correctAnswers);
        Assert.Equal(0, quiz.PowerBar.Value);
        Assert.True(quiz.Panel.questionText.Enabled);
        Assert.All(quiz.Toggles, t => Assert.True(t.Interactable));

        quiz.AnswerRight();
        quiz.WaitOutFeedback();
        Assert.Equal(1, quiz.PowerBar.Value);
    }

    [Fact]
    public void SubmittingWithNoChoiceOnSaysSoAndStartsNoFeedback()
    {
        var quiz = new QuizVisit();
        quiz.AnswerRight();
        quiz.WaitOutFeedback();
        quiz.Tour.Log.Clear();

        quiz.Submit();
        quiz.Wait(0.5f);

        Assert.Equal(["No option selected."], quiz.Tour.Log.Infos);
        Assert.False(quiz.InFeedback);
        Assert.True(quiz.Panel.questionText.Enabled);
        Assert.Equal(1, quiz.Panel.correctAnswers);
    }

    [Fact]
    public void TheThirdRightAnswerFillsTheBarAndOpensTheNotPossibleScreenForTheSite()
    {
        var quiz = new QuizVisit(site: "CAIS DE PEDRA");
        var bar = new List<float>();
        quiz.PowerBar.ValueChanged += bar.Add;

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(6, quiz.Tour.States.state);
            quiz.AnswerRight();
            quiz.WaitOutFeedback();
        }

        Assert.Equal([1f, 2f, 3f, 0f], bar);
        Assert.Equal(3f, quiz.PowerBar.MaxValue);
        Assert.Equal(7, quiz.Tour.States.state);
        Assert.Equal(0, quiz.Panel.correctAnswers);
        Assert.False(quiz.Tour.Node("TopMenu/PowerSlider").ActiveSelf);
        Assert.Equal(1, quiz.Tour.Log.Infos.Count(l => l == "Power Bar Full!"));
        quiz.Tour.Host.Frame();
        Assert.Contains("IS TRUE-------------------CAIS DE PEDRA True", quiz.Tour.Log.Infos);
        Assert.True(quiz.Site("CAIS DE PEDRA").wasVisited);
    }

    [Fact]
    public void ASecondSubmitDuringTheFeedbackCountsNothing()
    {
        var quiz = new QuizVisit();
        var bar = new List<float>();
        quiz.PowerBar.ValueChanged += bar.Add;

        quiz.AnswerRight();
        quiz.Wait(0.5f);
        // On screen the verdict covers the button; whatever else is bound to submitting still gets through.
        quiz.Submit();
        quiz.Panel.SubmitAnswer();
        quiz.Wait(1.5f - 2f / FramesPerSecond);

        Assert.False(quiz.InFeedback);
        Assert.Equal(1, quiz.Panel.correctAnswers);
        Assert.Equal([1f], bar);

        // Nothing of the second press is left waiting either.
        quiz.Wait(2.5f);
        Assert.Equal([1f], bar);
        Assert.False(quiz.InFeedback);
    }

    [Fact]
    public void ComingBackToTheQuizStartsAfreshWithTheBadgeHidden()
    {
        var quiz = new QuizVisit();
        quiz.AnswerRight();
        quiz.WaitOutFeedback();
        quiz.AnswerRight();
        quiz.Wait(0.5f);
        Assert.True(quiz.BadgeShown);

        quiz.Tour.Click("TopMenu/BackButton");
        Assert.False(quiz.Tour.Node("TopMenu/PowerSlider").ActiveSelf);
        quiz.Tour.Click("DescriptionPanel/QuizButton");

        Assert.False(quiz.BadgeShown);
        Assert.False(quiz.InFeedback);
        Assert.Equal(0, quiz.Panel.correctAnswers);
        Assert.Equal(0, quiz.PowerBar.Value);
        Assert.True(quiz.Tour.Node("TopMenu/PowerSlider").ActiveInHierarchy);
        Assert.Empty(quiz.Panel.toggleGroup.ActiveToggles());
        Assert.All(quiz.Toggles, t => Assert.True(t.Interactable));

        quiz.Wait(3f);
        Assert.Equal(0, quiz.PowerBar.Value);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void TheQuestionWhoseRightAnswerIsItsFourthShowsItAsTheThirdChoice(int slot, bool right)
    {
        var quiz = new QuizVisit();
        var question10 = quiz.Panel.questions[9];
        quiz.Panel.questions = [question10];
        quiz.Tour.Click("TopMenu/BackButton");
        quiz.Tour.Click("DescriptionPanel/QuizButton");

        Assert.Equal([question10.answers[0], question10.answers[1], question10.answers[3]], quiz.ShownAnswers);
        quiz.Choose(slot);
        quiz.Submit();

        Assert.Equal(right, quiz.Panel.rightResult.ActiveSelf);
        quiz.WaitOutFeedback();
        Assert.Equal(right ? 1 : 0, quiz.PowerBar.Value);
    }

    [Fact]
    public void EveryQuestionOfTheBankShowsItsRightAnswerAmongThreeDifferentChoices()
    {
        Assert.All(QuestionBank.Build(), q =>
        {
            var shown = Enumerable.Range(0, ShownChoices.Count).Select(slot => ShownChoices.Answer(q, slot)).ToList();
            Assert.Equal(q.answers[q.correctAnswerIndex], shown[ShownChoices.RightSlot(q)]);
            Assert.Equal(shown.Count, shown.Distinct().Count());
        });
    }
}
