using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Quiz;

namespace MemoryWalk.Tests.Scenes;

/// <summary>Every question of the bank and every excuse laid out on their screens, in the windows the app is tried in.</summary>
public class QuizLayoutTests
{
    [Theory]
    [InlineData(400, 800, false, TextLanguage.English)]
    [InlineData(540, 960, false, TextLanguage.English)]
    [InlineData(1080, 1920, false, TextLanguage.English)]
    [InlineData(1280, 800, true, TextLanguage.English)]
    [InlineData(400, 800, false, TextLanguage.Portuguese)]
    [InlineData(540, 960, false, TextLanguage.Portuguese)]
    [InlineData(1080, 1920, false, TextLanguage.Portuguese)]
    [InlineData(1280, 800, true, TextLanguage.Portuguese)]
    public void EveryQuestionFitsTheQuizScreenScrollingOnlyInALandscapeWindow(int width, int height, bool mayScroll, TextLanguage language)
    {
        var tour = new Tour(firstState: 6, width, height, before: scene => scene.Services.Get(_ => new TourLanguage(language)));
        tour.Host.Frame();
        var panel = tour.Scene.FindFirst<QuestionnairePanel>()!;
        var bank = panel.questions;
        var scroll = tour.Node("QuestionnairePanel/Scroll View").GetComponent<ScrollView>()!;

        var faults = new List<string>();
        for (var n = 1; n <= bank.Count; n++)
        {
            panel.questions = [bank[n - 1]];
            panel.LoadRandomQuestion();
            Canvas.ForceUpdateAll(tour.Scene);

            var viewport = scroll.Node.Rect().Rect;
            if (!mayScroll && scroll.Content!.Rect.Height > viewport.Height) faults.Add($"question {n} needs scrolling");
            foreach (var toggle in new[] { panel.toggle1, panel.toggle2, panel.toggle3 })
            {
                var label = Tour.LabelOf(toggle.Node);
                if (label.Layout.Height > label.Rect!.Rect.Height) faults.Add($"question {n}: \"{label.Text}\" overflows its choice");
            }
        }

        Assert.Empty(faults);
    }

    /// <summary>A question and answers as long as the bank may hold them: 300 and 160 characters.</summary>
    private static readonly QuestionnairePanel.Question Longest = new(
        "In the baptismal registers of the parish of Nossa Senhora dos Mártires, kept from the sixteenth century onwards, which detail written beside the name of one newly baptised African adult, most often tells historians where that person had been taken from, and on which ship they were carried to Lisbon?",
        [
            "The name of the ship's owner, the port of embarkation on the African coast and the year of arrival, copied by the priest from the customs house's registry book.",
            "The name of the household that had held the person, the street of that household in the parish, and the two godparents who stood beside the font at the baptism.",
            "A note in the margin in a later hand, added when the brotherhood of Our Lady of the Rosary bought the person's freedom and wrote the sum paid into its own book.",
        ],
        correctAnswerIndex: 0);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 800)]
    [InlineData(1080, 1920)]
    public void TheLongestQuestionAndAnswersAreWhollyLegibleAndTheLastAnswerCanBeScrolledToAndSubmitted(int width, int height)
    {
        Assert.Equal(300, Longest.questionText.Length);
        Assert.All(Longest.answers, a => Assert.Equal(160, a.Length));
        var tour = new Tour(firstState: 6, width, height);
        tour.Host.Frame();
        var panel = tour.Scene.FindFirst<QuestionnairePanel>()!;
        panel.questions = [Longest];
        panel.LoadRandomQuestion();
        Canvas.ForceUpdateAll(tour.Scene);

        var scroll = tour.Node("QuestionnairePanel/Scroll View").GetComponent<ScrollView>()!;
        var viewport = scroll.Node.Rect().Rect;
        var submit = tour.Node("QuestionnairePanel/SubmitButton").Rect().Rect;
        Assert.True(viewport.Bottom <= submit.Y, $"the page reaches {viewport.Bottom}, over the submit button at {submit.Y}");
        Assert.True(submit.Bottom <= tour.Scene.FindFirst<Canvas>()!.Size.Y, "the submit button is off the screen");

        // Every text wholly inside its own box, and each box below the one before.
        var above = panel.questionText.Rect!.Rect;
        Assert.True(panel.questionText.Layout.Height <= above.Height + 0.5f, "the question overflows its place");
        foreach (var toggle in new[] { panel.toggle1, panel.toggle2, panel.toggle3 })
        {
            var card = toggle.Node.Rect().Rect;
            var label = Tour.LabelOf(toggle.Node);
            var text = label.Rect!.Rect;
            Assert.True(card.Y >= above.Bottom, $"\"{label.Text}\" starts at {card.Y}, over what is above it (to {above.Bottom})");
            Assert.True(label.Layout.Height <= text.Height + 0.5f, $"\"{label.Text}\" needs {label.Layout.Height} and has {text.Height}");
            Assert.True(text.Y >= card.Y && text.Bottom <= card.Bottom && text.X >= card.X && text.Right <= card.Right, $"\"{label.Text}\" runs out of its card");
            var mark = toggle.Node.FindChild("Box")!.Rect().Rect;
            Assert.True(mark.Y >= card.Y && mark.Bottom <= card.Bottom, "the choice's mark lies outside its card");
            above = card;
        }

        // Scrolled to its end by the wheel, the page shows the last card whole; it can be chosen and submitted.
        for (var i = 0; i < 40 && scroll.VerticalNormalizedPosition > 0; i++) tour.Wheel(scroll.Node, -1);
        Canvas.ForceUpdateAll(tour.Scene);
        var last = panel.toggle3.Node.Rect().Rect;
        Assert.True(last.Y >= viewport.Y && last.Bottom <= viewport.Bottom, $"the last card {last} does not come whole into the page {viewport}");
        tour.Click(panel.toggle3.Node);
        Assert.True(panel.toggle3.IsOn);
        tour.Click("QuestionnairePanel/SubmitButton");
        Assert.True(panel.wrongResult.ActiveSelf, "the submit button did not take the press");
    }

    [Fact]
    public void ANewLongQuestionStartsAtTheTopOfThePageNotWhereTheLastWasLeft()
    {
        var tour = new Tour(firstState: 6, 540, 960);
        tour.Host.Frame();
        var panel = tour.Scene.FindFirst<QuestionnairePanel>()!;
        panel.questions = [Longest];
        panel.LoadRandomQuestion();
        tour.Host.Frame();
        var scroll = tour.Node("QuestionnairePanel/Scroll View").GetComponent<ScrollView>()!;
        for (var i = 0; i < 40 && scroll.VerticalNormalizedPosition > 0; i++) tour.Wheel(scroll.Node, -1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);

        panel.questions = [new QuestionnairePanel.Question(Longest.questionText, Longest.answers, Longest.correctAnswerIndex)];
        panel.LoadRandomQuestion();
        tour.Host.Frame();

        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Theory]
    [InlineData(400, 800, TextLanguage.English)]
    [InlineData(540, 960, TextLanguage.English)]
    [InlineData(1280, 800, TextLanguage.English)]
    [InlineData(400, 800, TextLanguage.Portuguese)]
    [InlineData(540, 960, TextLanguage.Portuguese)]
    [InlineData(1280, 800, TextLanguage.Portuguese)]
    public void EveryExcuseFitsThePopup(int width, int height, TextLanguage language)
    {
        var tour = new Tour(firstState: 7, width, height);
        tour.Host.Frame();
        var excuse = tour.Scene.FindFirst<NotPossibleManager>()!.dynamicExcuse;
        var texts = TourTexts.Of(tour.Scene);

        Assert.All(tour.Model.Excuses.Select((_, i) => texts.Excuse(language, i)), text =>
        {
            excuse.Text = text;
            Canvas.ForceUpdateAll(tour.Scene);
            Assert.True(excuse.Layout.Height <= excuse.Rect!.Rect.Height, $"\"{text}\" overflows at {width}x{height}");
        });
    }
}
