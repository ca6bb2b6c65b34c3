using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// Routes the pointer to the UI, once per frame: a press goes to the widget that owns the topmost
/// graphic under the pointer; a click is a press and a release on the same widget; a press that
/// moves further than <see cref="DragThreshold"/> inside a scroll view scrolls it instead and
/// clicks nothing; the wheel scrolls the scroll view under the pointer. The keyboard moves a
/// focus ring through the controls and presses them (<see cref="KeyboardFocus"/>); a press of
/// the pointer takes the ring away. A click that takes its control away (it changed the screen,
/// closed a dialog, or ended what the control was for a few frames later) spends its double
/// click: the second press reaches nothing, neither the new screen's control that now lies there
/// nor the map beneath.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>Within this many seconds and window pixels of a click, a press is that click's second half.</summary>
    public const float DoubleClickTime = 0.5f, DoubleClickDistance = 8f;

    private KeyboardFocus? _keyboard;
    private Selectable? _hovered;
    private Selectable? _pressed;
    private ScrollView? _dragScroll;
    private Canvas? _canvas;
    private Vector2 _pressScreen;
    private bool _scrolling;
    private long _pressTakenFrame = -1;
    private Selectable? _clicked;
    private double _clickedAt = double.NegativeInfinity;
    private Vector2 _clickedWhere;

    /// <summary>Window pixels the pointer may move before a press becomes a scroll.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>
    /// Whether a UI graphic is under the current pointer position, or this frame's press belongs
    /// to the UI whatever lies there now (it closed a dialog, or it is the spent half of a double click).
    /// </summary>
    public bool IsPointerOverUI() =>
        (Input.PrimaryPressed && (_pressTakenFrame == Time.FrameCount || IsSpentPress()))
        || (Input.PointerInWindow && UiHitTest.At(Scene, Input.PointerPosition) is not null);

    /// <summary>The control with the keyboard focus ring, if any.</summary>
    public Selectable? Focused => Keyboard.Focused;

    /// <summary>The controls Tab moves through now, in order.</summary>
    public List<Selectable> FocusOrder() => Keyboard.Order();

    /// <summary>Puts the focus ring on a control (scrolled into view), or takes it away.</summary>
    public void Focus(Selectable? selectable) => Keyboard.Focus(selectable);

    private KeyboardFocus Keyboard => _keyboard ??= new KeyboardFocus(this);

    protected internal override void OnEveryFrame()
    {
        var screen = Input.PointerPosition;
        // A mouse outside the window points at nothing here, whatever lay under its last place in it.
        var hit = Input.PointerInWindow ? UiHitTest.At(Scene, screen) : null;
        var node = hit?.Graphic.Node;
        Hover(node is null ? null : UiHitTest.Above<Selectable>(node));

        if (Input.PrimaryPressed)
        {
            Keyboard.Focus(null);
            if (IsSpentPress())
            {
                _clickedAt = double.NegativeInfinity;
                _pressTakenFrame = Time.FrameCount;
            }
            else Press(hit, screen);
        }
        else if (Input.PrimaryHeld) Hold(screen);
        if (Input.PrimaryReleased) Release();

        if (Input.Wheel != 0 && node is not null) UiHitTest.Above<ScrollView>(node)?.Wheel(Input.Wheel);
        Keyboard.Update(Input);
    }

    protected internal override void OnBecameInactive()
    {
        Hover(null);
        Release();
    }

    private void Press(UiHit? hit, Vector2 screen)
    {
        _pressScreen = screen;
        _scrolling = false;
        if (hit is not { } h) return;
        _pressTakenFrame = Time.FrameCount;
        _canvas = h.Canvas;
        _pressed = _hovered;
        _dragScroll = _pressed is Slider ? null : UiHitTest.Above<ScrollView>(h.Graphic.Node);
        if (_pressed is null) return;
        _pressed.IsPressed = true;
        if (_pressed.Interactable) _pressed.PointerDown(h.Point);
    }

    private void Hold(Vector2 screen)
    {
        if (_canvas is null) return;
        var point = _canvas.ScreenToCanvas(screen);
        if (!_scrolling && !_dragScroll.IsMissing() && Vector2.Distance(screen, _pressScreen) > DragThreshold)
        {
            _scrolling = true;
            if (_pressed is not null) _pressed.IsPressed = false;
            _pressed = null;
            // From the press point, so the content stays under the finger.
            _dragScroll.BeginDrag(_canvas.ScreenToCanvas(_pressScreen));
        }
        if (_scrolling)
        {
            if (!_dragScroll.IsMissing()) _dragScroll.Drag(point);
        }
        else if (_pressed is { Interactable: true, IsDestroyed: false } pressed) pressed.PointerDrag(point);
    }

    private void Release()
    {
        var pressed = _pressed;
        var clicked = pressed is not null && !_scrolling && ReferenceEquals(pressed, _hovered);
        _pressed = null;
        _dragScroll = null;
        _canvas = null;
        _scrolling = false;
        if (pressed is null || pressed.IsDestroyed) return;
        pressed.IsPressed = false;
        if (!clicked) return;
        pressed.PointerClick();
        _clicked = pressed;
        _clickedAt = Time.Now;
        _clickedWhere = _pressScreen;
    }

    /// <summary>The second half of a double click whose control the first half took away, in its click or since.</summary>
    private bool IsSpentPress() =>
        Time.Now - _clickedAt < DoubleClickTime && Vector2.Distance(Input.PointerPosition, _clickedWhere) <= DoubleClickDistance
        && _clicked is { } clicked && (clicked.IsDestroyed || !clicked.IsActiveAndEnabled);

    private void Hover(Selectable? selectable)
    {
        if (ReferenceEquals(selectable, _hovered)) return;
        if (_hovered is { IsDestroyed: false }) _hovered.IsHovered = false;
        _hovered = selectable;
        if (_hovered is not null) _hovered.IsHovered = true;
    }
}
