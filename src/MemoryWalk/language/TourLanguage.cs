using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Settings;

namespace MemoryWalk.Language;

/// <summary>
/// The language a scene shows its texts in, in the scene's services: the run's setting at first,
/// the visitor's choice after; every label that follows it changes at once.
/// </summary>
public sealed class TourLanguage(TextLanguage current)
{
    public TextLanguage Current { get; private set; } = current;

    public event Action? Changed;

    /// <summary>The scene's language; the run's kept setting (the locale's, or --lang) when first asked for.</summary>
    public static TourLanguage Of(Scene scene) => scene.Services.Get(s => new TourLanguage(SettingsKeeper.Of(s).Run.Language ?? TextLanguage.English));

    public void Choose(TextLanguage language)
    {
        if (language == Current) return;
        Current = language;
        Changed?.Invoke();
    }
}
