using System.Numerics;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.UI;

public class EventSystemTests
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = [];

    [Fact]
    public void A_press_goes_to_the_topmost_widget_under_the_pointer()
    {
        var back = ClickCounted(_ui.Root, "Back");
        var front = ClickCounted(_ui.Root, "Front");
        var child = ClickCounted(back.Node, "Child of back");
        child.Node.Rect().Size = new Vector2(100, 100);

        _ui.Click(front);
        // The later sibling covers the earlier one and everything below it.
        _ui.Host.ClickAt(_ui.CentreOf(child));

        Assert.Equal(["Front", "Front"], _clicks);
    }

    [Fact]
    public void A_child_is_over_its_parent_and_labels_let_presses_through()
    {
        var parent = ClickCounted(_ui.Root, "Parent");
        var child = ClickCounted(parent.Node, "Child");
        child.Node.Rect().Size = new Vector2(100, 100);
        var caption = Widgets.Label(_ui.Root, "Caption", "over both");
        caption.Node.Rect().Size = new Vector2(400, 400);

        _ui.Click(child);
        _ui.Host.ClickAt(_ui.CentreOf(parent) + new Vector2(0, 80));

        Assert.Equal(["Child", "Parent"], _clicks);
    }

    [Fact]
    public void The_canvas_with_the_higher_sort_order_is_hit_first()
    {
        var overlay = Widgets.Canvas(_ui.Scene, "Overlay");
        overlay.SortOrder = 1;
        ClickCounted(overlay.Node, "On overlay");
        var under = ClickCounted(_ui.Root, "Under");
        _ui.Scene.Root.Children[^1].SetSiblingIndex(0);

        _ui.Click(under);

        Assert.Equal(["On overlay"], _clicks);
    }

    [Theory]
    [InlineData(0f, true, "Behind")]
    [InlineData(0f, false, "Faded")]
    [InlineData(0.5f, true, "Faded")]
    public void A_fully_transparent_fade_group_lets_presses_through_to_what_lies_behind(float alpha, bool blocks, string clicked)
    {
        ClickCounted(_ui.Root, "Behind");
        var panel = Widgets.Panel(_ui.Root, "Panel").Stretch();
        var fade = panel.Node.AddComponent(new FadeGroup { Alpha = alpha, BlocksInputWhenTransparent = blocks });
        var faded = ClickCounted(panel.Node, "Faded");

        _ui.Click(faded);

        Assert.Equal([clicked], _clicks);
        Assert.Equal(alpha, fade.Alpha);
    }

    [Fact]
    public void A_button_that_is_not_interactable_ignores_clicks_and_hides_what_is_behind()
    {
        ClickCounted(_ui.Root, "Behind");
        var disabled = ClickCounted(_ui.Root, "Disabled");
        disabled.Interactable = false;

        _ui.Click(disabled);
        disabled.Interactable = true;
        _ui.Click(disabled);

        Assert.Equal(["Disabled"], _clicks);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_widget()
    {
        var left = ClickCounted(_ui.Root, "Left");
        left.Node.Rect().Position = new Vector2(-300, 0);
        var right = ClickCounted(_ui.Root, "Right");
        right.Node.Rect().Position = new Vector2(300, 0);

        _ui.Drag(_ui.CentreOf(left), _ui.CentreOf(right));
        _ui.Drag(_ui.CentreOf(left), _ui.CentreOf(left) + new Vector2(0, 200));
        _ui.Drag(_ui.CentreOf(left), _ui.CentreOf(left) + new Vector2(8, 8));

        Assert.Equal(["Left"], _clicks);
    }

    [Fact]
    public void The_pressed_and_hovered_states_tint_the_target_graphic()
    {
        var button = ClickCounted(_ui.Root, "Button");
        var background = (Image)button.TargetGraphic!;
        var centre = _ui.CentreOf(button);

        Assert.Equal(Theme.Tints.Normal, background.Tint);
        _ui.Host.MoveTo(centre);
        _ui.Host.Frame();
        Assert.Equal((SelectionState.Hovered, Theme.Tints.Hovered), (button.State, background.Tint));
        _ui.Host.PressAt(centre);
        _ui.Host.Frame();
        Assert.Equal((SelectionState.Pressed, Theme.Tints.Pressed), (button.State, background.Tint));
        _ui.Host.Release();
        _ui.Host.MoveTo(Vector2.Zero);
        _ui.Host.Frame();
        Assert.Equal(Theme.Tints.Normal, background.Tint);
        button.Interactable = false;
        Assert.Equal(Theme.Tints.Disabled, background.Tint);
    }

    [Fact]
    public void Pointer_over_UI_answers_for_the_current_pointer_position()
    {
        var button = ClickCounted(_ui.Root, "Button");
        var caption = Widgets.Label(_ui.Root, "Caption", "text only");
        caption.Node.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 100));
        var hiddenPanel = Widgets.Image(_ui.Root, "Hidden", Theme.Surface);
        hiddenPanel.Node.Rect().Place(Vector2.One, Vector2.Zero, new Vector2(300, 300));
        hiddenPanel.Node.AddComponent(new FadeGroup { Alpha = 0 });
        _ui.Layout();

        Assert.Equal(
            [true, false, false, false],
            new[] { _ui.CentreOf(button), caption.Node.Rect().ScreenRect.Center, new Vector2(5, 900), hiddenPanel.Node.Rect().ScreenRect.Center }
                .Select(p => { _ui.Host.MoveTo(p); _ui.Host.Frame(); return _ui.Events.IsPointerOverUI(); }));
    }

    [Fact]
    public void A_click_whose_press_and_release_come_between_two_frames_clicks_once()
    {
        var button = ClickCounted(_ui.Root, "Button");

        _ui.Host.TapAt(_ui.CentreOf(button));
        _ui.Host.Frame();
        _ui.Host.Frame();

        Assert.Equal(["Button"], _clicks);
        Assert.Equal(SelectionState.Hovered, button.State);
    }

    [Theory]
    // How many frames after its click the first button gives its place to the second (0: in the
    // click, as a screen change does; 1: a frame later, as a reading the click ended does; -1:
    // never), how many frames pass before the second half of the double click; the clicks that follow.
    [InlineData(0, 0, "First")]
    [InlineData(0, 2, "First")]
    [InlineData(0, 27, "First")]
    [InlineData(0, 31, "First,Second")]
    [InlineData(1, 2, "First")]
    [InlineData(1, 31, "First,Second")]
    [InlineData(-1, 2, "First,First")]
    public void A_double_click_on_a_button_that_changes_the_screen_does_not_click_the_next_screen(int goesAfterFrames, int framesBetween, string expected)
    {
        var first = ClickCounted(_ui.Root, "First");
        var second = ClickCounted(_ui.Root, "Second");
        second.Node.SetActive(false);
        void Swap()
        {
            first.Node.SetActive(false);
            second.Node.SetActive(true);
        }
        if (goesAfterFrames == 0) first.Click += Swap;
        var at = _ui.CentreOf(first);

        // Both clicks between the same two frames, or the second some frames after the first.
        _ui.Host.TapAt(at, times: framesBetween == 0 ? 2 : 1);
        for (var frame = 1; frame <= framesBetween; frame++)
        {
            _ui.Host.Frame();
            if (frame == goesAfterFrames) Swap();
        }
        if (framesBetween > 0) _ui.Host.TapAt(at);
        _ui.Host.Frames(3);

        Assert.Equal(expected, string.Join(",", _clicks));
    }

    [Fact]
    public void A_press_that_closes_a_dialog_is_not_the_pointer_on_what_lay_beneath_it()
    {
        var dialog = Widgets.Canvas(_ui.Scene, "Dialog");
        dialog.SortOrder = 1;
        var close = ClickCounted(dialog.Node, "Close");
        close.Click += dialog.Node.Destroy;
        var beneath = new PressWatcher(_ui.Events);
        _ui.Scene.CreateNode("Beneath").AddComponent(beneath);
        var at = _ui.CentreOf(close);

        _ui.Host.TapAt(at, times: 2);
        _ui.Host.Frames(3);

        Assert.Equal(["Close"], _clicks);
        Assert.Equal(0, beneath.PressesOffUI);
        _ui.Host.Seconds(EventSystem.DoubleClickTime);
        _ui.Host.TapAt(at);
        _ui.Host.Frame();
        Assert.Equal(1, beneath.PressesOffUI);
    }

    [Fact]
    public void A_pointer_that_leaves_the_window_hovers_nothing()
    {
        var button = ClickCounted(_ui.Root, "Button");
        _ui.Host.MoveTo(_ui.CentreOf(button));
        _ui.Host.Frame();
        Assert.Equal(SelectionState.Hovered, button.State);

        _ui.Host.MoveOutside();
        _ui.Host.Frame();

        Assert.Equal(SelectionState.Normal, button.State);
        Assert.False(_ui.Events.IsPointerOverUI());
    }

    /// <summary>Counts the presses a map-like component beneath the UI would take: those not over UI.</summary>
    private sealed class PressWatcher(EventSystem events) : MemoryWalk.Platform.Engine.Component
    {
        public int PressesOffUI { get; private set; }

        protected internal override void OnEveryFrame()
        {
            if (Input.PrimaryPressed && !events.IsPointerOverUI()) PressesOffUI++;
        }
    }

    private Button ClickCounted(MemoryWalk.Platform.Engine.SceneNode parent, string name)
    {
        var button = Widgets.Button(parent, name, name).Button;
        button.Node.Rect().Size = new Vector2(400, 400);
        button.Click += () => _clicks.Add(name);
        return button;
    }
}
