using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Tests.Scenes;

/// <summary>What the map screen lays over the map, at a small, the default, a large and a landscape window, and at twice the text size.</summary>
public class MapScreenLayoutTests
{
    public static TheoryData<int, int, float> Sizes => new() { { 400, 800, 1 }, { 540, 960, 1 }, { 1080, 1920, 1 }, { 1280, 800, 1 }, { 540, 960, 2 }, { 400, 800, 2 } };

    private static readonly string[] Controls =
        ["ZoomButtons/ZoomInButton", "ZoomButtons/ZoomOutButton", "ZoomButtons/ResetButton", "TopMenu", "Map Canvas/Credit/Attribution"];

    private static Tour WithWalker(int firstState, int width, int height, float textScale) =>
        new(firstState, width, height, before: scene =>
        {
            scene.Screen.TextScale = textScale;
            DeviceServices.AddTo(scene, AppOptions.Locations.Default, grantLocation: true);
        });

    private static bool HintShown(Tour tour) => tour.Scene.FindAll<SimulatedWalkerHint>().Any(h => h.IsShown);

    private static RectF ScreenRect(Tour tour, string path)
    {
        Canvas.ForceUpdateAll(tour.Scene);
        return tour.Node(path).Rect().ScreenRect;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheWalkersKeyHintShowsOnTheMapScreenOnlyClearOfEveryControl(int width, int height, float textScale)
    {
        var tour = WithWalker(firstState: 3, width, height, textScale);
        tour.Host.Frames(2);
        Assert.False(HintShown(tour), "the hint shows on the site list");

        tour.Click(tour.Entries[0]);
        tour.Host.Frames(2);
        Assert.Equal(4, tour.States.state);
        Assert.True(HintShown(tour), "no hint on the map screen");
        var hint = ScreenRect(tour, "Walker Hint/Pill");
        Assert.True(hint.X >= 0 && hint.Y >= 0 && hint.Right <= width && hint.Bottom <= height, $"the hint at {hint} leaves the {width}x{height} window");
        foreach (var control in Controls)
        {
            Assert.False(hint.Overlaps(ScreenRect(tour, control)), $"the hint at {hint} covers {control} at {ScreenRect(tour, control)}");
        }

        foreach (var state in new[] { 5, 6, 7, 0, 1, 2, 3 })
        {
            tour.States.SetState(state);
            tour.Host.Frames(2);
            Assert.False(HintShown(tour), $"the hint shows on screen {state}");
        }
    }
    [Theory]
    [InlineData(TextLanguage.English, "Arrows / WASD walk · Shift runs · T walks to the target · G guides")]
    [InlineData(TextLanguage.Portuguese, "Setas / WASD: andar · Shift: correr · T: ir até ao local · G: guiar")]
    public void TheWalkersKeyHintAlsoNamesTheKeyThatSaysTheWay(TextLanguage language, string hint)
    {
        var tour = new Tour(firstState: 3, before: scene =>
        {
            scene.Services.Get(_ => new MemoryWalk.Language.TourLanguage(language));
            DeviceServices.AddTo(scene, AppOptions.Locations.Default, grantLocation: true);
        });

        tour.Click(tour.Entries[0]);
        tour.Host.Frames(2);

        Assert.True(HintShown(tour));
        Assert.Equal(hint, tour.Node("Walker Hint/Pill").GetComponentInChildren<RichLabel>()!.Text);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void EverySitesNameFitsItsPillAndNoPillLiesOverAnother(int width, int height, float textScale)
    {
        var tour = WithWalker(firstState: 3, width, height, textScale);
        tour.Host.Frames(2);
        tour.Click(tour.Entries[0]);
        tour.Host.Frames(3);
        Canvas.ForceUpdateAll(tour.Scene);

        var pills = tour.Scene.FindAll<Image>().Where(i => i.Node.Name is "Pin Label" or "Target Label").Select(i => i.Node.Rect().Rect).ToList();
        Assert.True(pills.Count >= 3, $"only {pills.Count} names on the map");
        foreach (var label in tour.Scene.FindAll<RichLabel>().Where(l => l.Node.Parent!.Name is "Pin Label" or "Target Label"))
        {
            var pill = label.Rect!.Rect;
            Assert.True(label.Layout.Width <= pill.Width + 0.5f && label.Layout.Height <= pill.Height + 0.5f,
                $"\"{label.Text}\" is {label.Layout.Width:0} x {label.Layout.Height:0} in a pill of {pill.Width:0} x {pill.Height:0}");
        }
        for (var i = 0; i < pills.Count; i++)
        {
            for (var j = i + 1; j < pills.Count; j++) Assert.False(pills[i].Overlaps(pills[j]), $"the names at {pills[i]} and {pills[j]} overlap");
        }
    }
}
