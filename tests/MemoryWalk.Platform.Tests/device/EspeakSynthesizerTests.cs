using System.Diagnostics;
using System.Runtime.InteropServices;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Tests.Device;

/// <summary>Real runs of espeak-ng, which ./test installs.</summary>
public sealed class EspeakSynthesizerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-espeak-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    internal static EspeakSynthesizer Espeak =>
        EspeakSynthesizer.Find() ?? throw new InvalidOperationException("espeak-ng is not installed (Debian package espeak-ng); ./test installs it.");

    [Theory]
    [InlineData(TextLanguage.English, "Ships from the coast of West Africa brought enslaved men, women and children to the quays of Lisbon, where the city grew around the trade.")]
    [InlineData(TextLanguage.Portuguese, "Os navios que chegavam da costa de África traziam homens, mulheres e crianças escravizados para os cais de Lisboa, onde a cidade crescia.")]
    public async Task AKnownSentenceLastsAsLongAsItsWordsTakeToSay(TextLanguage language, string sentence)
    {
        using var output = new MemoryStream();
        await using (var speech = Espeak.Speak(sentence, Espeak.VoiceFor(language))) await speech.CopyToAsync(output);

        output.Position = 0;
        var wav = WavHeader.Read(output);
        var words = sentence.Split(' ').Length;
        var expected = words * 60.0 / EspeakSynthesizer.WordsPerMinute;
        Assert.Equal((22050, 1, 16), (wav.SampleRate, wav.Channels, wav.BitsPerSample));
        Assert.InRange(wav.Seconds, expected * 0.6, expected * 1.6);
    }

    [Theory]
    [InlineData(TextLanguage.Portuguese, "Portugal")]
    [InlineData(TextLanguage.English, "Great_Britain")]
    public void EachLanguageGetsTheVoiceOfItsCountry(TextLanguage language, string country)
    {
        var voice = Espeak.VoiceFor(language);
        // espeak-ng --voices=LANG lists the voices for a language, best first; "pt" alone would also take Brazil's.
        var start = new ProcessStartInfo(Espeak.Executable) { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("--voices=" + voice);
        using var process = Process.Start(start)!;
        var lines = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1);
        process.WaitForExit();

        var first = lines.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).First(columns => columns[1] == voice);
        Assert.Contains(country, first[3]);
    }

    [Fact]
    public async Task EachSentenceOfARealReadingBeginsWhereItsOwnSoundBegins()
    {
        const string text = "The quay. Ships from the coast of West Africa brought enslaved men, women and children to Lisbon, where the city grew. It is gone.";
        var sentences = SpeechSentences.Of(text);

        using var reading = SpeechReading.Synthesise([.. sentences.Select(s => s.Words)], s => Espeak.Speak(s, "en-gb"), _ => { }, () => { });
        await reading.Done;

        var clip = reading.Clip!;
        Assert.Equal(3, clip.SentenceCount);
        var wav = clip.ToWav();
        var header = WavHeader.Read(new MemoryStream(wav));
        var samples = MemoryMarshal.Cast<byte, short>(wav.AsSpan(header.DataOffset)).ToArray();
        int Frame(double seconds) => (int)(seconds * header.SampleRate);
        double[] starts = [.. Enumerable.Range(0, 3).Select(clip.SentenceStart), clip.Seconds];
        var lengths = starts.Zip(starts.Skip(1), (a, b) => b - a).ToArray();
        // The long middle sentence lasts longest; each sentence is the pause that ends the one before, then sound within its first half second.
        Assert.True(lengths[1] > 2 * lengths[0] && lengths[1] > 2 * lengths[2], $"sentence lengths {string.Join(", ", lengths)}");
        foreach (var start in starts[1..3])
        {
            var before = samples[Frame(start - 0.05)..Frame(start)];
            var after = samples[Frame(start)..Frame(start + 0.5)];
            Assert.True(before.Max(s => Math.Abs((int)s)) < 500, $"sound just before the sentence at {start:F2} s");
            Assert.True(after.Max(s => Math.Abs((int)s)) > 3000, $"no sound at the start of the sentence at {start:F2} s");
        }
        Assert.Equal(1, clip.SentenceAt((starts[1] + starts[2]) / 2));

        // Made one by one, the sentences last as long as the text made at once.
        using var whole = new MemoryStream();
        await using (var speech = Espeak.Speak(SpeechText.Plain(text), "en-gb")) await speech.CopyToAsync(whole);
        whole.Position = 0;
        var atOnce = WavHeader.Read(whole).Seconds;
        Assert.InRange(clip.Seconds, atOnce * 0.95, atOnce * 1.05);
    }

    [Fact]
    public async Task ACalledOffSynthesisEndsAtOnceAndLeavesNoFile()
    {
        var cache = new SpeechCache(_folder);
        var longText = string.Join(" ", Enumerable.Repeat("The long reading goes on and on along the river.", 400));
        var started = new TaskCompletionSource();

        var reading = SpeechReading.Synthesise([longText], sentence => Espeak.Speak(sentence, "en-gb"), clip => cache.Keep("en-gb", longText, clip), started.SetResult);
        await started.Task;
        reading.Dispose();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => reading.Done);
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public async Task ASynthesiserThatFailsEndsItsOutputWithItsExitCode()
    {
        await using var speech = new EspeakSynthesizer("/bin/false").Speak("Nothing.", "en-gb");

        var error = await Assert.ThrowsAsync<IOException>(() => speech.CopyToAsync(Stream.Null));

        Assert.StartsWith("espeak-ng failed with exit code 1", error.Message);
    }

    [Fact]
    public void TheSynthesiserDoesNotIgnoreABrokenPipeSoItEndsWithTheApp()
    {
        // .NET ignores SIGPIPE and a child inherits that: it would speak on into a pipe nobody reads.
        // Unread, a long reading fills the pipe and the synthesiser waits, alive, for its reader.
        var longText = string.Join(" ", Enumerable.Repeat("The long reading goes on and on along the river.", 100));
        using var speech = (SynthesisOutput)Espeak.Speak(longText, "en-gb");
        var status = $"/proc/{speech.ProcessId}/status";
        Assert.True(SpinWait.SpinUntil(() => File.ReadAllLines(status)[0] == "Name:\tespeak-ng", 5000), "espeak-ng never started");

        var ignored = File.ReadAllLines(status).Single(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));

        const int brokenPipe = 13;
        Assert.Equal(0UL, Convert.ToUInt64(ignored["SigIgn:".Length..].Trim(), 16) & (1UL << (brokenPipe - 1)));
    }
}
