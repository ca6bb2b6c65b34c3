using System.Diagnostics;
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
        var path = Path.Combine(_folder, "sentence.wav");

        await Espeak.WriteWavAsync(sentence, Espeak.VoiceFor(language), path, CancellationToken.None);

        var wav = WavHeader.Read(path);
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
    public async Task ACalledOffSynthesisEndsAtOnceAndLeavesNoFile()
    {
        var cache = new SpeechCache(_folder);
        var longText = string.Join(" ", Enumerable.Repeat("The long reading goes on and on along the river.", 400));
        using var cancel = new CancellationTokenSource();

        var synthesis = cache.AddAsync("en-gb", longText, Espeak, cancel.Token);
        await Task.Delay(50);
        cancel.Cancel();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => synthesis);
        Assert.Empty(Directory.GetFiles(_folder));
    }
}
