using System.Diagnostics;

namespace MemoryWalk.Platform.Tests.Device;

/// <summary>
/// A real speech-dispatcher with the espeak-ng module (Debian packages speech-dispatcher and
/// speech-dispatcher-espeak-ng), started with a configuration of its own in a temporary folder,
/// its sound going to ALSA's null device. Disposing ends it.
/// </summary>
internal sealed class SpeechDispatcherServer : IDisposable
{
    public const string Program = "speech-dispatcher";

    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-speechd-").FullName;
    private readonly Process _process;

    public SpeechDispatcherServer()
    {
        var config = Directory.CreateDirectory(Path.Combine(_folder, "conf", "modules")).Parent!.FullName;
        File.WriteAllText(Path.Combine(config, "speechd.conf"), """
            LogLevel 3
            AudioOutputMethod "alsa"
            AddModule "espeak-ng" "sd_espeak-ng" "espeak-ng.conf"
            DefaultModule espeak-ng
            DefaultLanguage "en"
            """);
        File.WriteAllText(Path.Combine(config, "modules", "espeak-ng.conf"), "");
        // ALSA reads ~/.asoundrc: the server's home is the temporary folder, whose sound goes nowhere.
        File.WriteAllText(Path.Combine(_folder, ".asoundrc"), "pcm.!default { type null }\n");
        Socket = Path.Combine(_folder, "speechd.sock");
        var start = new ProcessStartInfo(Program)
        {
            ArgumentList = { "-s", "-C", config, "-S", Socket, "-t", "0", "-P", Path.Combine(_folder, "pid"), "-L", _folder },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["HOME"] = _folder;
        _process = Process.Start(start)!;
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        if (!RealTime.WaitUntil(() => File.Exists(Socket), seconds: 10)) throw new InvalidOperationException("speech-dispatcher did not open its socket");
    }

    public string Socket { get; }

    public static bool IsInstalled => File.Exists("/usr/bin/speech-dispatcher") && File.Exists("/usr/lib/speech-dispatcher-modules/sd_espeak-ng");

    /// <summary>Ends the server as a crash would, its module with it.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>A test that needs a real speech-dispatcher: skipped, saying what to install, where there is none.</summary>
public sealed class SpeechDispatcherFactAttribute : FactAttribute
{
    public SpeechDispatcherFactAttribute()
    {
        if (!SpeechDispatcherServer.IsInstalled) Skip = "Skipped: speech-dispatcher is not installed (apt-get install speech-dispatcher speech-dispatcher-espeak-ng; ./test installs them).";
    }
}
