using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.UI;

/// <summary>The keyboard's way through a screen: a menu row at the top, a scrolled list, a button at the bottom.</summary>
public sealed class KeyboardFocusTests
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _clicks = [];
    private readonly Button _back, _home, _listen, _submit;
    private readonly ScrollView _list;
    private readonly List<Button> _entries = [];

    public KeyboardFocusTests()
    {
        // Made out of reading order on purpose: the menu last, as a menu drawn over the screen is.
        _listen = Bottom("Listen", 64, 400);
        _submit = Bottom("Submit", 500, 1016);
        _list = Widgets.ScrollView(_ui.Root, "List").Scroll;
        _list.Node.Rect().Stretch(64, 300, 64, 400);
        for (var i = 0; i < 20; i++)
        {
            var entry = Widgets.Button(_list.Content!.Node, "Entry" + i, "Entry " + i, primary: false).Button;
            entry.Node.Rect().Size = new Vector2(0, 112);
            var name = entry.Node.Name;
            entry.Click += () => _clicks.Add(name);
            _entries.Add(entry);
        }
        _back = Top("Back", 64);
        _home = Top("Home", 600);
        _ui.Host.Frame();
    }

    private Button Top(string name, float left) => Place(name, left, 32, left + 300, 144);

    private Button Bottom(string name, float left, float right) => Place(name, left, 1760, right, 1872);

    private Button Place(string name, float left, float top, float right, float bottom)
    {
        var button = Widgets.Button(_ui.Root, name, name).Button;
        var rect = button.Node.Rect();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SetOffsets(new Vector2(left, top), new Vector2(right, bottom));
        button.Click += () => _clicks.Add(name);
        return button;
    }

    private void Press(Key key, bool shift = false)
    {
        if (shift) _ui.Host.KeyDown(Key.LeftShift);
        _ui.Host.KeyDown(key);
        _ui.Host.Frame();
        _ui.Host.KeyUp(key);
        if (shift) _ui.Host.KeyUp(Key.LeftShift);
        _ui.Host.Frame();
    }


    [Fact]
    public void TabGoesThroughTheControlsInReadingOrderAndRoundAgain()
    {
        Selectable[] expected = [_back, _home, .. _entries, _listen, _submit];
        Assert.Equal(expected, _ui.Events.FocusOrder());

        var seen = new List<Selectable?>();
        for (var i = 0; i < expected.Length + 1; i++)
        {
            Press(Key.Tab);
            seen.Add(_ui.Events.Focused);
        }
        Assert.Equal([.. expected, _back], seen);

        Press(Key.Tab, shift: true);
        Assert.Same(_submit, _ui.Events.Focused);
    }

    [Fact]
    public void ShiftTabFromNothingStartsAtTheLastControl()
    {
        Press(Key.Tab, shift: true);

        Assert.Same(_submit, _ui.Events.Focused);
    }

    [Fact]
    public void TheRingSurroundsTheFocusedControlAndGoesWithTheFocus()
    {
        Press(Key.Tab);
        _ui.Layout();

        var ring = _ui.Scene.Find("Focus Ring")!.GetComponentInChildren<Image>()!;
        var around = ring.Node.Rect().Rect;
        var control = _back.Node.Rect().Rect;
        const float pad = KeyboardFocus.RingGap + KeyboardFocus.RingWidth;
        Assert.Equal(new RectF(control.X - pad, control.Y - pad, control.Width + 2 * pad, control.Height + 2 * pad), around);
        Assert.True(ring.OutlineWidth > 0);

        // A press of the pointer elsewhere takes the ring away.
        _ui.Host.ClickAt(new Vector2(5, 500));
        Assert.Null(_ui.Events.Focused);
        Assert.False(ring.Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterAndSpacePressTheFocusedControl(Key key)
    {
        Press(Key.Tab);
        Press(Key.Tab);

        Press(key);

        Assert.Equal(["Home"], _clicks);
    }

    [Fact]
    public void SpaceTurnsAFocusedToggleOnAndOff()
    {
        var toggle = Widgets.Toggle(_ui.Root, "Agree", "I agree").Toggle;
        toggle.Node.Rect().Place(Vector2.Zero, new Vector2(64, 1600), new Vector2(600, 88));
        _ui.Host.Frame();
        _ui.Events.Focus(toggle);

        Press(Key.Space);
        Assert.True(toggle.IsOn);
        Press(Key.Space);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void UpAndDownMoveThroughTheListScrollingTheEntryIntoView()
    {
        _ui.Events.Focus(_entries[0]);

        for (var i = 0; i < 15; i++) Press(Key.Down);

        Assert.Same(_entries[15], _ui.Events.Focused);
        AssertInView(_entries[15]);
        Assert.True(_list.ScrollOffset > 0);

        for (var i = 0; i < 30; i++) Press(Key.Up);
        Assert.Same(_entries[0], _ui.Events.Focused);
        AssertInView(_entries[0]);

        // Outside a list the arrows are left to others (the walker on a map).
        _ui.Events.Focus(_submit);
        Press(Key.Up);
        Assert.Same(_submit, _ui.Events.Focused);
    }

    private void AssertInView(Button entry)
    {
        _ui.Layout();
        var viewport = _list.Node.Rect().Rect;
        var rect = entry.Node.Rect().Rect;
        Assert.True(rect.Y >= viewport.Y && rect.Bottom <= viewport.Bottom, $"{entry.Node.Name} at {rect} outside the list's {viewport}");
    }

    [Fact]
    public void SwitchedOffHiddenAndFadedControlsAreLeftOut()
    {
        _home.Interactable = false;
        _listen.Node.SetActive(false);
        var fade = _list.Node.AddComponent<FadeGroup>();
        fade.Alpha = 0;
        _ui.Host.Frame();

        Assert.Equal([_back, _submit], _ui.Events.FocusOrder());

        // The focused control going away takes the focus with it.
        _ui.Events.Focus(_submit);
        _submit.Node.SetActive(false);
        _ui.Host.Frame();
        Assert.Null(_ui.Events.Focused);
    }

    [Fact]
    public void AControlSwitchedOffUnderTheRingKeepsItIgnoresEnterAndTabGoesOnFromItsPlace()
    {
        _ui.Events.Focus(_listen);
        _listen.Click += () => _listen.Interactable = false;

        Press(Key.Enter);
        Press(Key.Enter);

        Assert.Equal(["Listen"], _clicks);
        Assert.Same(_listen, _ui.Events.Focused);
        Press(Key.Tab);
        Assert.Same(_submit, _ui.Events.Focused);
        // Once the ring has left it, the switched-off control is passed over.
        Press(Key.Tab, shift: true);
        Assert.Same(_entries[^1], _ui.Events.Focused);
    }

    [Fact]
    public void ACanvasUnderTheScreenThatJoinsItsRingIsTabbedInReadingOrderUntilADialogComesInFront()
    {
        var map = Widgets.Canvas(_ui.Scene, "Map");
        map.SortOrder = -1;
        map.JoinsRingAbove = true;
        var marker = Widgets.Button(map.Node, "Marker", "Marker").Button;
        var rect = marker.Node.Rect();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SetOffsets(new Vector2(64, 200), new Vector2(400, 260));
        marker.Click += () => _clicks.Add("Marker clicked");
        marker.KeyClick += () => _clicks.Add("Marker pressed by key");
        _ui.Host.Frame();

        Assert.Equal([_back, _home, marker, .. _entries, _listen, _submit], _ui.Events.FocusOrder());
        Press(Key.Tab);
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Same(marker, _ui.Events.Focused);
        Press(Key.Enter);
        Assert.Equal(["Marker pressed by key"], _clicks);

        var dialog = Widgets.Canvas(_ui.Scene, "Dialog");
        dialog.SortOrder = 500;
        var yes = Widgets.Button(dialog.Node, "Yes", "Yes").Button;
        _ui.Host.Frame();
        Assert.Equal([yes], _ui.Events.FocusOrder());
    }

    [Fact]
    public void ADialogInFrontTakesTheKeyboardWithEnterForItsAnswerAndEscapeForCancel()
    {
        var cancelled = new List<string>();
        _ui.Canvas.Cancel += () => cancelled.Add("screen");
        _ui.Events.Focus(_home);

        var dialog = Widgets.Canvas(_ui.Scene, "Dialog");
        dialog.SortOrder = 500;
        var yes = Place(dialog.Node, "Yes", 1000);
        var no = Place(dialog.Node, "No", 1150);
        dialog.DefaultButton = yes;
        dialog.Cancel += () => cancelled.Add("dialog");
        _ui.Host.Frame();

        Assert.Equal([yes, no], _ui.Events.FocusOrder());
        Press(Key.Enter);
        Assert.Null(_ui.Events.Focused);
        Assert.Equal(["Yes"], _clicks);
        Press(Key.Escape);
        Assert.Equal(["dialog"], cancelled);

        dialog.Node.Destroy();
        _ui.Host.Frame();
        Press(Key.Escape);
        Assert.Equal(["dialog", "screen"], cancelled);
        // Without a default button Enter presses nothing.
        Press(Key.Enter);
        Assert.Equal(["Yes"], _clicks);

        Button Place(SceneNode parent, string name, float top)
        {
            var button = Widgets.Button(parent, name, name).Button;
            button.Node.Rect().Place(new Vector2(0.5f, 0), new Vector2(0, top), new Vector2(400, 112));
            button.Click += () => _clicks.Add(name);
            return button;
        }
    }
}
