using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>A push button: <see cref="Click"/> is raised when a press and its release both land on it.</summary>
public sealed class Button : Selectable
{
    private readonly SceneEvent _click = new();
    private readonly SceneEvent _keyClick = new();

    /// <summary>Listeners run in the order they were added.</summary>
    public event Action Click { add => _click.Add(value); remove => _click.Remove(value); }

    /// <summary>
    /// Raised in place of <see cref="Click"/> when the keyboard presses the button, for a button
    /// whose click would not serve someone without a pointer (a marker whose click only brings
    /// something into view); without listeners the keyboard clicks.
    /// </summary>
    public event Action KeyClick { add => _keyClick.Add(value); remove => _keyClick.Remove(value); }

    internal override void PointerClick()
    {
        if (Interactable && IsActiveAndEnabled) _click.Raise();
    }

    internal override void KeyPress()
    {
        if (_keyClick.Count == 0) PointerClick();
        else if (Interactable && IsActiveAndEnabled) _keyClick.Raise();
    }
}
