using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Tests;
using MemoryWalk.Platform.UI;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Tests.Scenes;

/// <summary>
/// Every screen at twice the text size in the default window and a small one: each text inside its
/// box, no text over another, and every control on the screen, brought into view by the keyboard
/// (scrolling where it must) and then taken by the pointer.
/// </summary>
public class LargeTextLayoutTests
{
    private const float Scale = Screen.MaxTextScale;

    private static readonly string[] Screens = ["title", "intro 1", "intro 2", "location prompt", "site list", "description", "quiz", "not possible", "final panel", "settings"];

    public static TheoryData<string, int, int, TextLanguage> ScreensAndSizes()
    {
        var data = new TheoryData<string, int, int, TextLanguage>();
        foreach (var language in new[] { TextLanguage.English, TextLanguage.Portuguese })
        {
            foreach (var (w, h) in new[] { (540, 960), (400, 800) })
            {
                foreach (var screen in Screens) data.Add(screen, w, h, language);
            }
        }
        return data;
    }

    /// <summary>
    /// The screen at its most crowded: with the Listen buttons, the story being read with the row
    /// of buttons that moves in it, the longest site name, the longest excuse (of the language's).
    /// </summary>
    private static Tour Showing(string screen, int width, int height, TextLanguage language)
    {
        var state = Array.IndexOf(Screens, screen) switch { 3 => 2, 4 => 3, 5 => 3, 6 => 6, 7 or 8 => 7, 9 => 0, var i => i };
        var tour = new Tour(firstState: state, width, height, before: scene =>
        {
            scene.Screen.TextScale = Scale;
            scene.Services.Get(_ => new TourLanguage(language));
            SpeechServices.AddTo(scene, TestFolder.Path, new GatedSynthesizer(open: true), () => null);
        });
        switch (screen)
        {
            case "location prompt":
                tour.Click("Intro2Panel/ContinueButton");
                break;
            case "description":
                var longest = tour.Model.Sites.MaxBy(s => s.name.Length)!;
                tour.List.OnLocationClicked(longest);
                tour.States.OpenDescription(longest.name);
                tour.Host.Frame();
                tour.Click("DescriptionPanel/ListenButton");
                Assert.True(RealTime.WaitUntil(() => tour.Scene.FindFirst<SpeechPlayer>()!.State == SpeechState.Playing, tour.Host), "the story is never read");
                break;
            case "not possible":
                var texts = TourTexts.Of(tour.Scene);
                tour.Scene.FindFirst<MemoryWalk.Quiz.NotPossibleManager>()!.dynamicExcuse.Text =
                    tour.Model.Excuses.Select((_, i) => texts.Excuse(language, i)).MaxBy(e => e.Length)!;
                break;
            case "final panel":
                tour.Host.Seconds(14);
                break;
            case "settings":
                tour.Click("TitlePanel/SettingsButton");
                break;
        }
        tour.Host.Frames(2);
        Canvas.ForceUpdateAll(tour.Scene);
        return tour;
    }

    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void EveryTextFitsItsBoxAndNoTextLiesOverAnother(string screen, int width, int height, TextLanguage language)
    {
        var tour = Showing(screen, width, height, language);
        var faults = new List<string>();

        foreach (var canvas in Canvas.InDrawOrder(tour.Scene))
        {
            var shown = new List<(string Name, RectF Box)>();
            foreach (var label in canvas.Node.GetComponentsInChildren<RichLabel>())
            {
                if (label.Text.Length == 0 || !label.Enabled || Faded(label.Node)) continue;
                var rect = label.Rect!.Rect;
                var layout = label.Layout;
                var name = Path(label.Node);
                if (layout.Width > rect.Width + 0.5f || layout.Height > rect.Height + 0.5f)
                    faults.Add($"{name}: text {layout.Width:0} x {layout.Height:0} in a box of {rect.Width:0} x {rect.Height:0}");
                var window = new RectF(0, 0, canvas.Size.X, canvas.Size.Y);
                var visible = TextBox(label).Intersect(label.Rect.Clip).Intersect(window);
                if (visible.Width <= 0 || visible.Height <= 0) continue;
                if (label.Rect.Clip == UiRect.Unclipped && !Inside(TextBox(label), window)) faults.Add($"{name} at {TextBox(label)} leaves the window");
                foreach (var (other, box) in shown)
                {
                    if (Inset(box).Overlaps(Inset(visible))) faults.Add($"{name} at {visible} lies over {other} at {box}");
                }
                shown.Add((name, visible));
            }
        }

        Assert.True(faults.Count == 0, $"{screen} at {width}x{height} in {language}:\n" + string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(ScreensAndSizes))]
    public void EveryControlComesIntoViewWholeAndTakesThePointer(string screen, int width, int height, TextLanguage language)
    {
        var tour = Showing(screen, width, height, language);
        var events = tour.Scene.FindFirst<EventSystem>()!;
        var window = new RectF(0, 0, width, height);
        var controls = events.FocusOrder();
        Assert.NotEmpty(controls);

        foreach (var control in controls)
        {
            events.Focus(control);
            Canvas.ForceUpdateAll(tour.Scene);
            var rect = control.Node.Rect();
            var onScreen = rect.ScreenRect;
            var name = Path(control.Node);
            Assert.True(Inside(onScreen, window), $"{name} at {onScreen} leaves the {width}x{height} window on the {screen}");
            Assert.True(Inside(rect.Rect, rect.Clip), $"{name} at {rect.Rect} is not wholly in its scroll view's {rect.Clip} on the {screen}");

            tour.Host.MoveTo(onScreen.Center);
            tour.Host.Frame();
            Assert.True(control.State == SelectionState.Hovered, $"the pointer over {name} on the {screen} does not reach it ({control.State})");
        }
    }

    private static RectF TextBox(RichLabel label)
    {
        var rect = label.Rect!.Rect;
        var layout = label.Layout;
        var index = (int)label.Alignment;
        var (x, y) = ((index % 3) / 2f, (index / 3) / 2f);
        return new RectF(rect.X + (rect.Width - layout.Width) * x, rect.Y + (rect.Height - layout.Height) * y, layout.Width, layout.Height);
    }

    /// <summary>Lines of adjacent labels may touch; a unit either way is no overlap.</summary>
    private static RectF Inset(RectF r) => new(r.X + 1, r.Y + 1, MathF.Max(0, r.Width - 2), MathF.Max(0, r.Height - 2));

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;

    private static bool Faded(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<FadeGroup>() is { Enabled: true, Alpha: <= 0f }) return true;
        }
        return false;
    }

    private static string Path(SceneNode node) => node.Parent is { Parent: not null } parent ? Path(parent) + "/" + node.Name : node.Name;
}
