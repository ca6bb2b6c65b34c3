using System.Globalization;
using MemoryWalk.Flow;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Settings;

/// <summary>
/// Shows the settings over the title and keeps what the visitor changes: the text size and
/// narration take effect at once, the permission too; the position's source at the next start.
/// A text size changed from the keyboard anywhere in the tour is kept as well.
/// </summary>
public sealed class SettingsPanel : Component
{
    public SettingsKeeper keeper = null!;
    public SceneNode canvas = null!;
    public RichLabel textSizeLabel = null!;
    public Toggle narrateToggle = null!;
    public Toggle allowedToggle = null!;
    public List<(Toggle Toggle, LocationOption Option)> locationToggles = [];

    /// <summary>The story screen's Listen control, which reads on opening when narration is on; none without speech.</summary>
    public ListenControl? listen;

    /// <summary>None in a scene without the device services.</summary>
    public LocationPermission? permission;

    private float _textScale;

    public bool IsOpen => canvas.ActiveSelf;

    public void Open()
    {
        var run = keeper.Run;
        narrateToggle.SetIsOnWithoutNotify(run.Narrate);
        allowedToggle.SetIsOnWithoutNotify(run.LocationAllowed);
        foreach (var (toggle, option) in locationToggles) toggle.SetIsOnWithoutNotify(option == run.Location);
        ShowTextSize();
        canvas.SetActive(true);
    }

    public void Close() => canvas.SetActive(false);

    public void Larger() => Scene.Screen.StepTextScale(1);

    public void Smaller() => Scene.Screen.StepTextScale(-1);

    protected override void OnCreated()
    {
        _textScale = Scene.Screen.TextScale;
        narrateToggle.ValueChanged += on =>
        {
            if (listen is not null) listen.readOnOpen = on;
            keeper.Change(k => k with { Narrate = on });
        };
        allowedToggle.ValueChanged += on =>
        {
            if (permission is not null) permission.grantedInAdvance = on;
            keeper.Change(k => k with { LocationAllowed = on });
        };
        foreach (var (toggle, option) in locationToggles)
        {
            toggle.ValueChanged += on =>
            {
                if (on) keeper.Change(k => k with { Location = option });
            };
        }
        if (permission is not null) permission.Answered += OnPermissionAnswered;
        TourLanguage.Of(Scene).Changed += ShowTextSize;
    }

    protected override void OnDestroyed()
    {
        if (permission is not null) permission.Answered -= OnPermissionAnswered;
        TourLanguage.Of(Scene).Changed -= ShowTextSize;
    }

    protected override void OnEveryFrame()
    {
        var scale = Scene.Screen.TextScale;
        if (scale == _textScale) return;
        _textScale = scale;
        keeper.Change(k => k with { TextScale = scale });
        if (IsOpen) ShowTextSize();
    }

    private void OnPermissionAnswered(bool granted)
    {
        keeper.Change(k => k with { LocationAllowed = granted });
        allowedToggle.SetIsOnWithoutNotify(granted);
    }

    private void ShowTextSize() =>
        textSizeLabel.Text = UiText.Format(TourLanguage.Of(Scene).Current, "settings.textSize", (Scene.Screen.TextScale * 100).ToString("0", CultureInfo.InvariantCulture));
}
