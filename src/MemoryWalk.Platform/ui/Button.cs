using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>A push button: <see cref="Click"/> is raised when a press and its release both land on it.</summary>
public sealed class Button : Selectable
{
    private readonly SceneEvent _click = new();

    /// <summary>Listeners run in the order they were added.</summary>
    public event Action Click { add => _click.Add(value); remove => _click.Remove(value); }

    internal override void PointerClick()
    {
        if (Interactable && IsActiveAndEnabled) _click.Raise();
    }
}
