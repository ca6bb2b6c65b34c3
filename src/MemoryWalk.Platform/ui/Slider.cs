using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, always clamped into that
/// range, shown by a fill that spans the same fraction of its area (and a handle at its end).
/// Pressing or dragging on the slider sets the value under the pointer.
/// </summary>
public sealed class Slider : Selectable
{
    private readonly SceneEvent<float> _valueChanged = new();
    private float _min;
    private float _max = 1f;
    private float _value;
    private UiRect? _fill;
    private UiRect? _handle;

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, notify: true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float NormalizedValue => _max > _min ? (_value - _min) / (_max - _min) : 0f;

    /// <summary>Stretched from the left of its parent (the fill area) to the value's fraction.</summary>
    public UiRect? FillRect
    {
        get => _fill;
        set { _fill = value; ShowValue(); }
    }

    /// <summary>Anchored at the value's fraction of its parent, full height.</summary>
    public UiRect? HandleRect
    {
        get => _handle;
        set { _handle = value; ShowValue(); }
    }

    public event Action<float> ValueChanged { add => _valueChanged.Add(value); remove => _valueChanged.Remove(value); }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    internal override void PointerDown(Vector2 point) => PointerDrag(point);

    internal override void PointerDrag(Vector2 point)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        var area = (_fill?.Node.Parent?.GetComponent<UiRect>() ?? Node.GetComponent<UiRect>())?.Rect ?? default;
        if (area.Width <= 0) return;
        var fraction = Math.Clamp((point.X - area.X) / area.Width, 0f, 1f);
        Value = _min + fraction * (_max - _min);
    }

    private void Set(float value, bool notify)
    {
        var clamped = _max >= _min ? Math.Clamp(value, _min, _max) : _min;
        var changed = clamped != _value;
        _value = clamped;
        ShowValue();
        if (changed && notify) _valueChanged.Raise(clamped);
    }

    private void ShowValue()
    {
        var fraction = NormalizedValue;
        if (_fill is not null)
        {
            _fill.AnchorMin = Vector2.Zero;
            _fill.AnchorMax = new Vector2(fraction, 1);
        }
        if (_handle is not null)
        {
            _handle.AnchorMin = new Vector2(fraction, 0);
            _handle.AnchorMax = new Vector2(fraction, 1);
        }
    }
}
