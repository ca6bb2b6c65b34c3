using MemoryWalk.Catalogue;
using MemoryWalk.Platform.UI;
using MemoryWalk.Quiz;

namespace MemoryWalk.Tests.Scenes;

/// <summary>Every question of the bank and every excuse laid out on their screens, in the windows the app is tried in.</summary>
public class QuizLayoutTests : SharedCatalogueTest
{
    [Theory]
    [InlineData(400, 800, false)]
    [InlineData(540, 960, false)]
    [InlineData(1080, 1920, false)]
    [InlineData(1280, 800, true)]
    public void EveryQuestionFitsTheQuizScreenScrollingOnlyInALandscapeWindow(int width, int height, bool mayScroll)
    {
        var tour = new Tour(firstState: 6, width, height);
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

    [Theory]
    [InlineData(400, 800)]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void EveryExcuseFitsThePopup(int width, int height)
    {
        var tour = new Tour(firstState: 7, width, height);
        tour.Host.Frame();
        var excuse = tour.Scene.FindFirst<NotPossibleManager>()!.dynamicExcuse;

        Assert.All(Locations.technicalExcuses, text =>
        {
            excuse.Text = text;
            Canvas.ForceUpdateAll(tour.Scene);
            Assert.True(excuse.Layout.Height <= excuse.Rect!.Rect.Height, $"\"{text}\" overflows at {width}x{height}");
        });
    }
}
