using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// A viewport (this node's rect, which clips everything below it) onto a taller
/// <see cref="Content"/>, scrolled vertically by the mouse wheel or by dragging. The scroll
/// distance is kept between the top and the point where the content's bottom meets the
/// viewport's bottom; the clamping uses the sizes of the last layout.
/// </summary>
public sealed class ScrollView : Component
{
    private float _offset;
    private float _maxOffset;
    private float _dragStartOffset;
    private Vector2 _dragStart;

    /// <summary>The scrolled child; anchor it to the top of the viewport and let it fit its height.</summary>
    public UiRect? Content { get; set; }

    /// <summary>
    /// A bar whose vertical anchors the scroll view sets to the visible part of the content; it is
    /// hidden while everything fits. Keep it after <see cref="Content"/> among the children.
    /// </summary>
    public Image? Indicator { get; set; }

    /// <summary>The visitor scrolled it: the wheel, a drag, or the keys that scroll a reading.</summary>
    public event Action? ScrolledByVisitor;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 96f;

    /// <summary>How far the content is scrolled up, in canvas units.</summary>
    public float ScrollOffset => _offset;

    /// <summary>1 shows the top of the content, 0 its bottom; 1 when everything fits.</summary>
    public float VerticalNormalizedPosition
    {
        get => _maxOffset > 0 ? 1f - _offset / _maxOffset : 1f;
        set => _offset = (1f - Math.Clamp(value, 0f, 1f)) * _maxOffset;
    }

    /// <summary>Called by the layout with how far the unscrolled content reaches below the viewport.</summary>
    internal float ClampOffset(float overflow, float viewportHeight)
    {
        _maxOffset = MathF.Max(0, overflow);
        _offset = Math.Clamp(_offset, 0, _maxOffset);
        ShowIndicator(viewportHeight);
        return _offset;
    }

    private void ShowIndicator(float viewportHeight)
    {
        if (Indicator?.Rect is not { } bar) return;
        var contentHeight = viewportHeight + _maxOffset;
        if (Indicator.Enabled != _maxOffset > 0) Indicator.Enabled = _maxOffset > 0;
        if (contentHeight <= 0) return;
        bar.AnchorMin = bar.AnchorMin with { Y = _offset / contentHeight };
        bar.AnchorMax = bar.AnchorMax with { Y = (_offset + viewportHeight) / contentHeight };
    }

    /// <summary>
    /// Scrolls just far enough for <paramref name="child"/> (laid out under the content) to be in
    /// view, with <paramref name="margin"/> canvas units to spare where the content allows.
    /// </summary>
    public void Reveal(UiRect child, float margin = 0) => Reveal(child.Rect, margin);

    /// <summary>Scrolls just far enough for <paramref name="rect"/> (in canvas units, as the content is laid out now) to be in view; the top of it where it is taller than the view.</summary>
    public void Reveal(RectF rect, float margin = 0)
    {
        var viewport = Node.Rect().Rect;
        rect = new RectF(rect.X, rect.Y - margin, rect.Width, rect.Height + 2 * margin);
        if (rect.Y < viewport.Y) _offset -= viewport.Y - rect.Y;
        else if (rect.Bottom > viewport.Bottom) _offset += MathF.Min(rect.Bottom - viewport.Bottom, rect.Y - viewport.Y);
        _offset = Math.Clamp(_offset, 0, _maxOffset);
    }

    internal void Wheel(float notches)
    {
        _offset = Math.Clamp(_offset - notches * ScrollSensitivity, 0, _maxOffset);
        ScrolledByVisitor?.Invoke();
    }

    /// <summary>Scrolls by the viewport's height, less a wheel notch so a line carries over.</summary>
    internal void Page(int pages)
    {
        var step = MathF.Max(ScrollSensitivity, Node.Rect().Rect.Height - ScrollSensitivity);
        _offset = Math.Clamp(_offset + pages * step, 0, _maxOffset);
        ScrolledByVisitor?.Invoke();
    }

    internal void BeginDrag(Vector2 point)
    {
        _dragStart = point;
        _dragStartOffset = _offset;
    }

    internal void Drag(Vector2 point)
    {
        _offset = Math.Clamp(_dragStartOffset - (point.Y - _dragStart.Y), 0, _maxOffset);
        ScrolledByVisitor?.Invoke();
    }
}
