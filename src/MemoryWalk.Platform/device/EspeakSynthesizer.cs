using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// Speech from espeak-ng, run as a process: the text goes in on standard input (never through a
/// shell or the command line), the WAV comes out on standard output as it is made.
/// </summary>
public sealed class EspeakSynthesizer(string executable) : ISpeechSynthesizer
{
    public const string ProgramName = "espeak-ng";

    /// <summary>A calm pace for listening while walking, a little under espeak-ng's 175 words a minute.</summary>
    public const int WordsPerMinute = 160;

    /// <summary>The slowest and fastest a visitor may ask for.</summary>
    public const int MinWordsPerMinute = 80, MaxWordsPerMinute = 320;

    /// <summary>Where coreutils' env is on Linux; elsewhere there is none and espeak-ng starts directly.</summary>
    private const string Env = "/usr/bin/env";

    public string Executable { get; } = executable;

    /// <summary>espeak-ng on the search path (or <paramref name="searchPath"/>), or null where it is not installed.</summary>
    public static EspeakSynthesizer? Find(string? searchPath = null)
    {
        var folders = (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        var names = OperatingSystem.IsWindows() ? new[] { ProgramName + ".exe" } : [ProgramName];
        foreach (var folder in folders)
        {
            foreach (var name in names)
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate)) return new EspeakSynthesizer(candidate);
            }
        }
        return null;
    }

    /// <summary>British English, and the European Portuguese voice (espeak-ng's "pt-br" is Brazil's).</summary>
    public string VoiceFor(TextLanguage language) => language == TextLanguage.Portuguese ? "pt" : "en-gb";

    public Stream Speak(string text, string voice, int wordsPerMinute = WordsPerMinute)
    {
        var start = new ProcessStartInfo(Executable)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        };
        // -b 1: the input is UTF-8 whatever the locale says; --stdout: the WAV comes through a pipe as it is made.
        string[] arguments = ["-v", voice, "-s", Math.Clamp(wordsPerMinute, MinWordsPerMinute, MaxWordsPerMinute).ToString(CultureInfo.InvariantCulture), "-b", "1", "--stdout", "--stdin"];
        if (File.Exists(Env))
        {
            // .NET ignores SIGPIPE and its children inherit that: espeak-ng would then speak on into
            // a pipe nobody reads once the app is killed. With the default back, it ends with the app.
            start.FileName = Env;
            start.ArgumentList.Add("--default-signal=PIPE");
            start.ArgumentList.Add(Executable);
        }
        foreach (var argument in arguments) start.ArgumentList.Add(argument);

        var process = Process.Start(start) ?? throw new IOException($"{ProgramName} did not start.");
        return new SynthesisOutput(process, text);
    }
}
