namespace MemoryWalk.Platform.Device;

/// <summary>
/// The open question "may MemoryWalk use your location?". A view shows it as a modal dialog and
/// passes the visitor's answer back through <see cref="Allow"/> or <see cref="Deny"/>.
/// </summary>
public sealed class PermissionPrompt
{
    public const string Title = "Allow MemoryWalk to use your location?";

    public const string Reason = "The tour uses your position to show where you are on the map and to notice when you reach a site.";

    public const string AllowLabel = "Allow";

    public const string DenyLabel = "Don't allow";

    private readonly LocationPermission _permission;

    internal PermissionPrompt(LocationPermission permission) => _permission = permission;

    /// <summary>Until it is answered.</summary>
    public bool IsOpen { get; private set; } = true;

    public void Allow() => Answer(true);

    public void Deny() => Answer(false);

    private void Answer(bool granted)
    {
        if (!IsOpen) return;
        IsOpen = false;
        _permission.Answer(granted);
    }
}
