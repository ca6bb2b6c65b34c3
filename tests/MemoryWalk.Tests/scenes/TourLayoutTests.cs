using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Tests;
using MemoryWalk.Platform.UI;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Tests.Scenes;

/// <summary>Every screen laid out in a small portrait window, the default one, a large one and a landscape one.</summary>
public class TourLayoutTests
{
    public static TheoryData<int, int, int> ScreensAndSizes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (400, 800), (540, 960), (1080, 1920), (1280, 800) })
        {
            foreach (var state in new[] { 0, 1, 2, 3, 5, 6, 7 }) data.Add(state, w, h);
        }
        return data;
    }

    /// <summary>
    /// The screen on show at its most crowded: with the Listen buttons, and the description titled
    /// with the longest site name, its story being read with the row of buttons that moves in it.
    /// </summary>
    private static Tour Showing(int state, int width, int height)
    {
        var tour = new Tour(firstState: state == 5 ? 3 : state, width, height,
            before: scene => SpeechServices.AddTo(scene, TestFolder.Path, new GatedSynthesizer(open: true), () => null));
        if (state == 5)
        {
            var longest = tour.Model.Sites.MaxBy(s => s.name.Length)!;
            tour.List.OnLocationClicked(longest);
            tour.States.OpenDescription(longest.name);
            tour.Host.Frame();
            tour.Click("DescriptionPanel/ListenButton");
            Assert.True(RealTime.WaitUntil(() => tour.Scene.FindFirst<SpeechPlayer>()!.State == SpeechState.Playing, tour.Host), "the story is never read");
        }
        tour.Host.Frames(2);
        return tour;
    }

    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void EveryLabelOnScreenFitsItsBoxAndEveryBoxTheWindow(int state, int width, int height)
    {
        var tour = Showing(state, width, height);
        var window = new RectF(0, 0, width, height);

        foreach (var label in tour.Scene.FindAll<RichLabel>())
        {
            var rect = label.Rect!;
            if (rect.Clip != UiRect.Unclipped) continue; // inside a scroll view, which has its own checks
            var layout = label.Layout;
            var box = rect.Rect;
            Assert.True(layout.Height <= box.Height + 0.5f, $"{Path(label.Node)}: text {layout.Height:0} tall in a box of {box.Height:0} at {width}x{height}");
            Assert.True(layout.Width <= box.Width + 0.5f, $"{Path(label.Node)}: text {layout.Width:0} wide in a box of {box.Width:0} at {width}x{height}");
            var onScreen = rect.ScreenRect;
            Assert.True(onScreen.X >= -0.5f && onScreen.Y >= -0.5f && onScreen.Right <= window.Right + 0.5f && onScreen.Bottom <= window.Bottom + 0.5f,
                $"{Path(label.Node)} at {onScreen} leaves the {width}x{height} window");
        }
    }

    [Theory]
    [InlineData(400, 800)]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void EveryNameFitsItsEntryAndTheLastSiteCanBeScrolledToAndPicked(int width, int height)
    {
        var tour = new Tour(firstState: 3, width, height);
        Canvas.ForceUpdateAll(tour.Scene);

        Assert.All(tour.Entries, e => Assert.True(Tour.LabelOf(e).Layout.Height <= e.Rect().Rect.Height, $"{e.Name} overflows its entry"));

        tour.Wheel(tour.List.contentParent.Node.Parent!, -1000);
        tour.Click(tour.Entries[^1]);

        Assert.Equal(4, tour.States.state);
        Assert.Equal("NOSSA SENHORA DA ATALAIA", tour.Model.Target.name);
    }

    [Fact]
    public void TheLongestDescriptionScrollsToItsLastLine()
    {
        var tour = new Tour(firstState: 3);
        var longest = tour.Model.Sites.MaxBy(s => s.description.Length)!;
        tour.List.OnLocationClicked(longest);
        tour.States.OpenDescription(longest.name);
        tour.Host.Frame();
        var scroll = tour.Description.scrollRect;

        tour.Wheel(scroll.Node, -1000);

        var viewport = scroll.Node.Rect().Rect;
        var text = tour.Node("DescriptionPanel/DescriptionText").Rect().Rect;
        Assert.True(text.Height > viewport.Height);
        Assert.Equal(viewport.Bottom, scroll.Content!.Rect.Bottom, 1);
        Assert.True(text.Bottom <= viewport.Bottom);
    }

    private static string Path(SceneNode node) => node.Parent is { Parent: not null } parent ? Path(parent) + "/" + node.Name : node.Name;
}
