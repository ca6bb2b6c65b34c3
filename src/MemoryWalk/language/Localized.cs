using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Language;

/// <summary>Keeps a label's text in the scene's language: written again each time the language changes.</summary>
public sealed class Localized : Component
{
    public RichLabel label = null!;
    public Func<TextLanguage, string> text = null!;

    private TourLanguage? _language;

    protected override void OnCreated()
    {
        _language = TourLanguage.Of(Scene);
        _language.Changed += Apply;
        Apply();
    }

    protected override void OnDestroyed()
    {
        if (_language is not null) _language.Changed -= Apply;
    }

    private void Apply() => label.Text = text(_language!.Current);
}
