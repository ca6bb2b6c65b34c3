using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.UI;

/// <summary>The look a widget is in.</summary>
public enum SelectionState { Normal, Hovered, Pressed, Disabled }

/// <summary>
/// A widget the pointer acts on (button, toggle, slider). The event system tells it when it is
/// hovered, pressed and clicked; it shows its state by tinting <see cref="TargetGraphic"/>. A
/// widget that is not interactable still takes presses, so they reach nothing behind it, but
/// ignores them.
/// </summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private bool _hovered;
    private bool _pressed;
    private bool _contentFaded;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; ShowState(); }
    }

    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set { _targetGraphic = value; ShowState(); }
    }

    public StateColors Colors { get; set; } = Theme.Tints;

    public SelectionState State =>
        !_interactable ? SelectionState.Disabled
        : _pressed && _hovered ? SelectionState.Pressed
        : _hovered ? SelectionState.Hovered
        : SelectionState.Normal;

    internal bool IsHovered
    {
        get => _hovered;
        set { _hovered = value; ShowState(); }
    }

    internal bool IsPressed
    {
        get => _pressed;
        set { _pressed = value; ShowState(); }
    }

    /// <summary>The primary button went down on this widget (canvas units).</summary>
    internal virtual void PointerDown(Vector2 point) { }

    /// <summary>The pointer moved while the press that started here is held.</summary>
    internal virtual void PointerDrag(Vector2 point) { }

    /// <summary>Press and release both on this widget, with no scrolling in between.</summary>
    internal virtual void PointerClick() { }

    /// <summary>Enter or Space while this widget has the keyboard's focus: a click, unless the widget says otherwise.</summary>
    internal virtual void KeyPress() => PointerClick();

    protected internal override void OnBecameActive() => ShowState();

    protected internal override void OnBecameInactive()
    {
        _hovered = _pressed = false;
        ShowState();
    }

    private void ShowState()
    {
        var state = State;
        if (_targetGraphic is not null)
        {
            _targetGraphic.Tint = state switch
            {
                SelectionState.Disabled => Colors.Disabled,
                SelectionState.Pressed => Colors.Pressed,
                SelectionState.Hovered => Colors.Hovered,
                _ => Colors.Normal,
            };
        }
        FadeContent(state == SelectionState.Disabled);
    }

    /// <summary>
    /// A disabled widget's label and check mark fade with its background, or a greyed button would
    /// still read as live.
    /// </summary>
    private void FadeContent(bool faded)
    {
        if (faded == _contentFaded || Node is null) return;
        _contentFaded = faded;
        var tint = faded ? Color.White.WithAlpha(Colors.Disabled.A) : Color.White;
        foreach (var graphic in Node.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (!ReferenceEquals(graphic, _targetGraphic)) graphic.Tint = tint;
        }
    }
}
