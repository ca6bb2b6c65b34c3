using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// An on/off choice. A click flips it; in a <see cref="ToggleGroup"/> a click only turns it on
/// (radio buttons), and turning one on turns the others of the group off. The check mark is
/// shown while it is on.
/// </summary>
public sealed class Toggle : Selectable
{
    private readonly SceneEvent<bool> _valueChanged = new();
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _checkmark;

    /// <summary>Setting it notifies <see cref="ValueChanged"/> when the value changes.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value)) return;
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn) _group?.TurnOthersOff(this, notify: false);
        }
    }

    /// <summary>The graphic enabled while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set { _checkmark = value; ShowCheckmark(); }
    }

    public event Action<bool> ValueChanged { add => _valueChanged.Add(value); remove => _valueChanged.Remove(value); }

    /// <summary>Changes the value without raising <see cref="ValueChanged"/> (the group still keeps one on).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal override void PointerClick()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (_group is not null && _isOn) return;
        IsOn = !_isOn;
    }

    protected internal override void OnBecameActive()
    {
        base.OnBecameActive();
        // A copy made from a template may point at a group that does not list it yet.
        _group?.Register(this);
        ShowCheckmark();
    }

    protected internal override void OnDestroyed() => _group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (value) _group?.TurnOthersOff(this, notify);
        ShowCheckmark();
        if (notify) _valueChanged.Raise(value);
    }

    private void ShowCheckmark()
    {
        if (_checkmark is not null) _checkmark.Enabled = _isOn;
    }
}
