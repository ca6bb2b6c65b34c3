using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;

namespace MemoryWalk.Settings;

/// <summary>
/// The kept settings of one run, in the scene's services: what this run uses (<see cref="Run"/>,
/// the command line's options over the kept values) and what is kept (<see cref="Kept"/>). A
/// change the visitor makes holds for the run and is written at once; without a file (the demo,
/// tests) it holds for the run only.
/// </summary>
public sealed class SettingsKeeper(SettingsFile? file, KeptSettings kept, KeptSettings run)
{
    public KeptSettings Kept { get; private set; } = kept;

    public KeptSettings Run { get; private set; } = run;

    /// <summary>Where the settings are kept; none when they are not.</summary>
    public string? FilePath => file?.Path;

    /// <summary>
    /// Reads the kept settings from the config folder (warnings to <paramref name="log"/>) and lays
    /// the options over them; the demo plays its fixed visit, so it neither reads nor writes them.
    /// </summary>
    public static (SettingsKeeper Keeper, AppOptions Options) Open(AppOptions options, Log log, string? folder = null)
    {
        if (options.Demo) return (new SettingsKeeper(null, new KeptSettings(), Of(options)), options);
        var file = SettingsFile.Open(folder ?? DataFolder.ConfigFolder(), log);
        var kept = KeptSettings.Read(file.Values, file.Path, log);
        var run = kept.Under(options);
        // No option sets the pace: the run reads at the kept one.
        return (new SettingsKeeper(file, kept, Of(run) with { SpeechRate = kept.SpeechRate }), run);
    }

    /// <summary>The scene's keeper; one that keeps nothing for scenes built without one.</summary>
    public static SettingsKeeper Of(Scene scene) =>
        scene.Services.Get(s => new SettingsKeeper(null, new KeptSettings(), new KeptSettings { TextScale = s.Screen.TextScale }));

    /// <summary>A change of this run that is also kept from now on.</summary>
    public void Change(Func<KeptSettings, KeptSettings> change)
    {
        Run = change(Run);
        var before = Kept;
        Kept = change(Kept);
        var changes = Kept.ChangedFrom(before).ToList();
        if (changes.Count > 0) file?.Save(changes);
    }

    private static KeptSettings Of(AppOptions options) => new()
    {
        TextScale = options.TextScale,
        Narrate = options.Narrate,
        Location = options.Location,
        LocationAllowed = options.GrantLocation,
        Language = options.Language,
    };
}
