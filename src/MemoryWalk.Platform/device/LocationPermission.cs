using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// The fine-location permission. <see cref="Request"/> does not block: it opens our own prompt and
/// returns; a view shows the prompt (<see cref="PromptOpened"/>). "Allow" holds for the rest of
/// the run; after "Don't allow" the next request asks again, as a phone does, so a visitor who
/// refused by mistake need not restart.
/// </summary>
public sealed class LocationPermission : Component
{
    /// <summary><c>--grant-location</c>: answered "Allow" before the run begins, so no prompt opens.</summary>
    public bool grantedInAdvance;

    private readonly SceneEvent<PermissionPrompt> _promptOpened = new();
    private readonly SceneEvent<bool> _answered = new();
    private bool _granted;

    public bool IsGranted => grantedInAdvance || _granted;

    /// <summary>The prompt on show, if any.</summary>
    public PermissionPrompt? Prompt { get; private set; }

    public event Action<PermissionPrompt> PromptOpened { add => _promptOpened.Add(value); remove => _promptOpened.Remove(value); }

    /// <summary>Raised with true for Allow, false for Don't allow.</summary>
    public event Action<bool> Answered { add => _answered.Add(value); remove => _answered.Remove(value); }

    /// <summary>Opens the prompt unless the permission is granted or the prompt already on show.</summary>
    public void Request()
    {
        if (IsGranted || Prompt is not null) return;
        Prompt = new PermissionPrompt(this);
        _promptOpened.Raise(Prompt);
    }

    internal void Answer(bool granted)
    {
        _granted = granted;
        Prompt = null;
        _answered.Raise(granted);
    }
}
