using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// Speech from espeak-ng, run as a process: the text goes in on standard input (never through a
/// shell or the command line), the WAV comes out in a file.
/// </summary>
public sealed class EspeakSynthesizer(string executable) : ISpeechSynthesizer
{
    public const string ProgramName = "espeak-ng";

    /// <summary>A calm pace for listening while walking, a little under espeak-ng's 175 words a minute.</summary>
    public const int WordsPerMinute = 160;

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

    public async Task WriteWavAsync(string text, string voice, string wavPath, CancellationToken cancellation)
    {
        var start = new ProcessStartInfo(Executable)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false),
        };
        // -b 1: the input is UTF-8 whatever the locale says.
        foreach (var argument in new[] { "-v", voice, "-s", WordsPerMinute.ToString(CultureInfo.InvariantCulture), "-b", "1", "-w", wavPath, "--stdin" })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new IOException($"{ProgramName} did not start.");
        var errors = process.StandardError.ReadToEndAsync(CancellationToken.None);
        var output = process.StandardOutput.ReadToEndAsync(CancellationToken.None);
        try
        {
            await process.StandardInput.WriteAsync(text.AsMemory(), cancellation);
            process.StandardInput.Close();
            await process.WaitForExitAsync(cancellation);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw;
        }
        await Task.WhenAll(errors, output);
        if (process.ExitCode != 0)
            throw new IOException($"{ProgramName} failed with exit code {process.ExitCode}: {(await errors).Trim()}");
    }
}
