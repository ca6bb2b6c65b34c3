using MemoryWalk.Flow;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.UI;
using MemoryWalk.Tests.Scenes;

namespace MemoryWalk.Tests.Flow;

public class IntroPanelTests : SharedCatalogueTest
{
    private static IntroPanel Intro(Tour tour, string panel) => tour.Node(panel).GetComponent<IntroPanel>()!;

    private static void ScrollToTheEnd(Tour tour, IntroPanel intro)
    {
        tour.Wheel(intro.scrollRect.Node, -100);
        Assert.Equal(0f, intro.scrollRect.VerticalNormalizedPosition);
    }

    [Fact]
    public void ShowActivatesThePanelSetsTheStoryAndScrollsToTheTopOneFrameLater()
    {
        var tour = new Tour(firstState: 1);
        var intro = Intro(tour, "Intro1Panel");
        ScrollToTheEnd(tour, intro);
        intro.Node.SetActive(false);

        var story = string.Join("\n\n", Enumerable.Repeat(IntroTexts.Load().Intro2, 3));

        intro.Show(new Worded(story, TextLanguage.English));

        Assert.True(intro.Node.ActiveSelf);
        Assert.Equal(story, intro.storyText.Text);
        Assert.Equal(0f, intro.scrollRect.VerticalNormalizedPosition);

        tour.Host.Frame();
        Assert.Equal(1f, intro.scrollRect.VerticalNormalizedPosition);
        Assert.Equal(intro.scrollRect.Node.Rect().Rect.Y, intro.scrollRect.Content!.Rect.Y, 2);
    }

    [Fact]
    public void ComingBackWithoutShowKeepsWhereTheReaderWas()
    {
        var tour = new Tour(firstState: 1);
        var intro = Intro(tour, "Intro1Panel");
        ScrollToTheEnd(tour, intro);

        tour.States.OnNextButtonPressed();
        tour.States.OnBackPressed();
        tour.Host.Frames(2);

        Assert.Equal(0f, intro.scrollRect.VerticalNormalizedPosition);
    }

    [Fact]
    public void TheTitleButtonShowsTheFirstIntroductionFromTheTop()
    {
        var tour = new Tour();
        var intro = Intro(tour, "Intro1Panel");

        tour.Click("TitlePanel/BeginButton");

        Assert.Equal(IntroTexts.Load().Intro1, intro.storyText.Text);
        Assert.Equal(1f, intro.scrollRect.VerticalNormalizedPosition);
    }
}
