using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Tests.Scenes;

/// <summary>What the map screen lays over the map, at a small, the default, a large and a landscape window.</summary>
public class MapScreenLayoutTests : SharedCatalogueTest
{
    public static TheoryData<int, int> Sizes => new() { { 400, 800 }, { 540, 960 }, { 1080, 1920 }, { 1280, 800 } };

    private static readonly string[] Controls =
        ["ZoomButtons/ZoomInButton", "ZoomButtons/ZoomOutButton", "ZoomButtons/ResetButton", "TopMenu", "Map Canvas/Credit/Attribution"];

    private static Tour WithWalker(int firstState, int width, int height) =>
        new(firstState, width, height, before: scene => DeviceServices.AddTo(scene, LocationOption.Default, grantLocation: true));

    private static bool HintShown(Tour tour) => tour.Scene.FindAll<SimulatedWalkerHint>().Any(h => h.IsShown);

    private static RectF ScreenRect(Tour tour, string path)
    {
        Canvas.ForceUpdateAll(tour.Scene);
        return tour.Node(path).Rect().ScreenRect;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheWalkersKeyHintShowsOnTheMapScreenOnlyClearOfEveryControl(int width, int height)
    {
        var tour = WithWalker(firstState: 3, width, height);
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
}
