using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// The keyboard's way through the UI. Tab and Shift+Tab move a visible ring through the controls
/// of the front-most canvas that has any (and of the canvases under it that join its ring), in
/// reading order: by rows from the top, left to right,
/// a scroll view's controls in their own order at the scroll view's place; a control switched off
/// while it has the ring keeps it until Tab moves on, and is passed over after. Enter or Space presses
/// the control with the ring (Enter the canvas's default button while none has it), Up and Down
/// move through a scroll view's controls and scroll them into view, Escape is the canvas's Cancel.
/// Ctrl and + or – make all text a step larger or smaller, Ctrl and 0 gives it its own size back.
/// </summary>
internal sealed class KeyboardFocus(EventSystem events)
{
    /// <summary>Above every canvas, the permission prompt's too.</summary>
    public const int RingSortOrder = 10_000;

    /// <summary>Canvas units between a control's edge and its ring, and the ring's line.</summary>
    public const float RingGap = 8, RingWidth = 6;

    /// <summary>Controls whose centres lie within this many canvas units of each other share a row.</summary>
    private const float RowTolerance = 24;

    private static readonly Key[] Keys =
        [Key.Tab, Key.Down, Key.Up, Key.PageDown, Key.PageUp, Key.Enter, Key.Space, Key.Escape, Key.Equal, Key.Minus, Key.KeypadAdd, Key.KeypadSubtract, Key.Digit0];

    private Image? _ring;
    private readonly List<Canvas> _ringCanvases = [];

    public Selectable? Focused { get; private set; }

    public void Focus(Selectable? selectable)
    {
        Focused = selectable;
        if (selectable is not null && UiHitTest.Above<ScrollView>(selectable.Node) is { } scroll) scroll.Reveal(selectable.Node.Rect(), RingGap + RingWidth);
    }

    public void Update(InputState input)
    {
        // A control switched off under the ring keeps it, greyed, until Tab moves on: a press that
        // reached a bound (the slowest pace) leaves the ring where the next press would look for it.
        if (Focused is not null && !IsShown(Focused)) Focused = null;
        // Most frames nobody types: then there is nothing to look for.
        if (Focused is null && !AnyPressed(input))
        {
            ShowRing();
            return;
        }
        var front = FrontCanvas();
        // A dialog that opens over the focused control takes the keyboard.
        if (Focused is not null && (front is null || !RingCanvases(front).Contains(Focused.Node.Rect().Canvas!))) Focused = null;

        if (input.WasKeyPressed(Key.Tab)) Step(front, input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift) ? -1 : 1);
        else if (input.WasKeyPressed(Key.Down)) StepInScrollView(front, 1);
        else if (input.WasKeyPressed(Key.Up)) StepInScrollView(front, -1);
        else if (input.WasKeyPressed(Key.PageDown)) ReadingPane(front)?.Page(1);
        else if (input.WasKeyPressed(Key.PageUp)) ReadingPane(front)?.Page(-1);

        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.Space))
        {
            if (Focused is not null) Focused.KeyPress();
            else if (input.WasKeyPressed(Key.Enter) && front?.DefaultButton is { } button && IsFocusable(button)) button.PointerClick();
        }
        if (input.WasKeyPressed(Key.Escape)) front?.RaiseCancel();
        if (input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl)) ChangeTextSize(input);
        ShowRing();
    }

    private void ChangeTextSize(InputState input)
    {
        var screen = events.Scene.Screen;
        if (input.WasKeyPressed(Key.Equal) || input.WasKeyPressed(Key.KeypadAdd)) screen.StepTextScale(1);
        else if (input.WasKeyPressed(Key.Minus) || input.WasKeyPressed(Key.KeypadSubtract)) screen.StepTextScale(-1);
        else if (input.WasKeyPressed(Key.Digit0)) screen.TextScale = Screen.MinTextScale;
    }

    private static bool AnyPressed(InputState input)
    {
        foreach (var key in Keys)
        {
            if (input.WasKeyPressed(key)) return true;
        }
        return false;
    }

    /// <summary>The controls that take the keyboard now, in reading order.</summary>
    public List<Selectable> Order() => FrontCanvas() is { } canvas ? Order(canvas) : [];

    private void Step(Canvas? front, int direction)
    {
        if (front is null) return;
        var order = Order(front);
        if (order.Count == 0) return;
        var at = Focused is null ? -1 : order.IndexOf(Focused);
        var next = at < 0 ? (direction > 0 ? 0 : order.Count - 1) : (at + direction + order.Count) % order.Count;
        Focus(order[next]);
    }

    private void StepInScrollView(Canvas? front, int direction)
    {
        if (Focused is null || UiHitTest.Above<ScrollView>(Focused.Node) is not { } scroll)
        {
            // No list has the ring: the arrows read on through a story instead.
            ReadingPane(front)?.Wheel(-direction);
            return;
        }
        var inList = scroll.Node.GetComponentsInChildren<Selectable>().Where(IsFocusable).ToList();
        var at = inList.IndexOf(Focused);
        var next = Math.Clamp(at + direction, 0, inList.Count - 1);
        if (next != at) Focus(inList[next]);
    }

    /// <summary>The front canvas's scroll view that holds text rather than controls, if it has one.</summary>
    private static ScrollView? ReadingPane(Canvas? front) =>
        front?.Node.GetComponentsInChildren<ScrollView>().FirstOrDefault(s => !s.Node.GetComponentsInChildren<Selectable>().Any(IsFocusable));

    private Canvas? FrontCanvas()
    {
        var canvases = Canvas.InDrawOrder(events.Scene);
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            if (!canvases[i].JoinsRingAbove && HasControls(canvases[i])) return canvases[i];
        }
        // Only canvases that would join another's ring: the front-most of them has its own.
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            if (HasControls(canvases[i])) return canvases[i];
        }
        return null;
    }

    /// <summary>The front canvas and those under it that join its ring, down to the next canvas with a ring of its own.</summary>
    private List<Canvas> RingCanvases(Canvas front)
    {
        _ringCanvases.Clear();
        _ringCanvases.Add(front);
        var canvases = Canvas.InDrawOrder(events.Scene);
        for (var i = IndexOf(canvases, front) - 1; i >= 0; i--)
        {
            var below = canvases[i];
            if (below.JoinsRingAbove) _ringCanvases.Add(below);
            else if (HasControls(below)) break;
        }
        return _ringCanvases;
    }

    private static int IndexOf(IReadOnlyList<Canvas> canvases, Canvas canvas)
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            if (ReferenceEquals(canvases[i], canvas)) return i;
        }
        return -1;
    }

    private static bool HasControls(Canvas canvas) => canvas.Node.GetComponentsInChildren<Selectable>().Any(IsFocusable);

    private List<Selectable> Order(Canvas front)
    {
        var all = RingCanvases(front).SelectMany(c => c.Node.GetComponentsInChildren<Selectable>())
            .Where(s => IsFocusable(s) || (ReferenceEquals(s, Focused) && IsShown(s))).ToList();
        // A scroll view's controls sit where the scroll view does, however far it is scrolled.
        var place = all.Select((s, index) => (s, index, rect: (UiHitTest.Above<ScrollView>(s.Node)?.Node ?? s.Node).Rect().Rect)).ToList();
        var rows = place.Select(p => p.rect.Center.Y).Order().ToList();
        return [.. place
            .OrderBy(p => RowOf(p.rect.Center.Y, rows))
            .ThenBy(p => p.rect.X)
            .ThenBy(p => p.index)
            .Select(p => p.s)];
    }

    /// <summary>The first centre of the row this one falls in, so small offsets keep a row together.</summary>
    private static float RowOf(float y, List<float> centres)
    {
        var row = centres[0];
        foreach (var c in centres)
        {
            if (c > y) break;
            if (c - row > RowTolerance) row = c;
        }
        return row;
    }

    private static bool IsFocusable(Selectable s) => s.Interactable && IsShown(s);

    private static bool IsShown(Selectable s)
    {
        if (!s.IsActiveAndEnabled || s.Node.GetComponent<UiRect>() is null) return false;
        for (var n = s.Node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<FadeGroup>() is { Enabled: true, Alpha: <= 0f }) return false;
        }
        return true;
    }

    private void ShowRing()
    {
        if (Focused is null)
        {
            if (_ring is not null && _ring.Node.ActiveSelf) _ring.Node.SetActive(false);
            return;
        }
        _ring ??= MakeRing();
        if (!_ring.Node.ActiveSelf) _ring.Node.SetActive(true);
        var target = Focused.Node.Rect().Rect;
        var rect = _ring.Node.Rect();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        var pad = RingGap + RingWidth;
        rect.SetOffsets(new Vector2(target.X - pad, target.Y - pad), new Vector2(target.Right + pad, target.Bottom + pad));
        _ring.CornerRadius = (Focused.TargetGraphic as Image)?.CornerRadius + pad ?? pad;
    }

    private Image MakeRing()
    {
        var canvas = Widgets.Canvas(events.Scene, "Focus Ring");
        canvas.SortOrder = RingSortOrder;
        var ring = Widgets.Image(canvas.Node, "Ring", Theme.Accent);
        ring.OutlineWidth = RingWidth;
        ring.RaycastTarget = false;
        return ring;
    }
}
