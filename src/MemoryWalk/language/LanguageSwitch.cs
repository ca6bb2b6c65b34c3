using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Settings;

namespace MemoryWalk.Language;

/// <summary>
/// The title's PT | EN switch: a press changes every screen's language at once and keeps the
/// choice; the language on show is the filled one.
/// </summary>
public sealed class LanguageSwitch : Component
{
    public List<(ButtonParts Button, TextLanguage Language)> choices = [];

    private TourLanguage _language = null!;

    protected override void OnCreated()
    {
        _language = TourLanguage.Of(Scene);
        foreach (var (button, language) in choices) button.Button.Click += () => Choose(language);
        _language.Changed += Mark;
        Mark();
    }

    protected override void OnDestroyed() => _language.Changed -= Mark;

    private void Choose(TextLanguage language)
    {
        _language.Choose(language);
        SettingsKeeper.Of(Scene).Change(k => k with { Language = language });
    }

    private void Mark()
    {
        foreach (var (button, language) in choices)
        {
            var chosen = language == _language.Current;
            button.Background.Color = chosen ? Theme.Accent : Theme.SurfaceSunken;
            button.Label.Color = chosen ? Theme.OnAccent : Theme.Ink;
        }
    }
}
