using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Tests.IO;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Device;

public sealed class SpeechCacheTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-speech-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A new reading made into the cache, as the player makes it; the path it is kept at.</summary>
    internal static async Task<string> Made(SpeechCache cache, string voice, string text, ISpeechSynthesizer synthesizer)
    {
        using var reading = SpeechReading.Synthesise([text], sentence => synthesizer.Speak(sentence, voice), clip => cache.Keep(voice, text, clip), () => { });
        await reading.Done;
        if (reading.NotKept is { } reason) throw new IOException(reason);
        return Path.Combine(cache.Folder, SpeechCache.FileName(voice, text));
    }

    [Fact]
    public async Task AReadingIsFoundAgainByItsVoiceAndTextOnly()
    {
        var cache = new SpeechCache(_folder);
        var synthesizer = new GatedSynthesizer(open: true);

        var english = await Made(cache, "en", "The quay.", synthesizer);
        var portuguese = await Made(cache, "pt", "The quay.", synthesizer);

        Assert.NotEqual(english, portuguese);
        Assert.Equal(english, cache.Find("en", "The quay."));
        Assert.Equal(portuguese, cache.Find("pt", "The quay."));
        Assert.Null(cache.Find("en", "The quay"));
        Assert.Equal(2, synthesizer.Requests.Count);
    }

    [Fact]
    public async Task OverTheBoundTheLeastRecentlyReadGoFirstAndTheNewOneStays()
    {
        // Each reading is a little over 1 MB; three fit the bound.
        var cache = new SpeechCache(_folder, maxBytes: 3_400_000);
        var synthesizer = new GatedSynthesizer(open: true) { Seconds = 25 };
        var now = DateTime.UtcNow;
        string[] texts = ["one", "two", "three"];
        for (var i = 0; i < texts.Length; i++)
        {
            var path = await Made(cache, "en", texts[i], synthesizer);
            File.SetLastAccessTimeUtc(path, now.AddMinutes(-10 + i));
        }

        // "one" was read last; "two" is now the least recently read.
        Assert.NotNull(cache.Find("en", "one"));
        await Made(cache, "en", "four", synthesizer);

        Assert.Null(cache.Find("en", "two"));
        Assert.All(new[] { "one", "three", "four" }, t => Assert.NotNull(cache.Find("en", t)));
        Assert.True(Directory.GetFiles(_folder).Sum(f => new FileInfo(f).Length) <= cache.MaxBytes);
    }

    [Fact]
    public async Task OtherFilesOfTheDataFolderAreLeftAlone()
    {
        var cache = new SpeechCache(_folder, maxBytes: 1);
        File.WriteAllBytes(Path.Combine(_folder, "map-tile-cache.sqlite"), new byte[4096]);
        File.WriteAllBytes(Path.Combine(_folder, "tile_12_3_4.jpg"), new byte[4096]);

        await Made(cache, "en", "Only this.", new GatedSynthesizer(open: true));

        Assert.Equal(3, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public async Task AFailedSynthesisLeavesNothingBehind()
    {
        var cache = new SpeechCache(_folder);
        var synthesizer = new GatedSynthesizer(open: true) { Failure = new IOException("espeak-ng failed with exit code 1") };

        await Assert.ThrowsAsync<IOException>(() => Made(cache, "en", "Lost.", synthesizer));

        Assert.Empty(Directory.GetFiles(_folder));
        Assert.Null(cache.Find("en", "Lost."));
    }

    [Fact]
    public async Task AReadingCutShortOfWhatItsHeaderPromisedIsNotKept()
    {
        var cache = new SpeechCache(_folder);
        var synthesizer = new GatedSynthesizer(open: true) { CutShortAt = 30_000 };

        var error = await Assert.ThrowsAsync<IOException>(() => Made(cache, "en", "Cut.", synthesizer));

        Assert.StartsWith("the synthesiser gave 29956 of the", error.Message);
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Theory]
    // Cut short by a full disk, grown by junk after it, or no WAV at all: made again.
    [InlineData(-1000)]
    [InlineData(10)]
    [InlineData(null)]
    public async Task ACachedFileWhoseHeaderDisagreesWithItsLengthIsMadeAgain(int? lengthChange)
    {
        var cache = new SpeechCache(_folder);
        var path = await Made(cache, "en", "Whole.", new GatedSynthesizer(open: true));
        var whole = File.ReadAllBytes(path);
        File.WriteAllBytes(path, lengthChange switch
        {
            < 0 => whole[..(whole.Length + lengthChange.Value)],
            > 0 => [.. whole, .. new byte[lengthChange.Value]],
            _ => "not a wav"u8.ToArray(),
        });

        Assert.Null(cache.Find("en", "Whole."));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public async Task AKeptReadingHasItsTrueSizesInItsHeader()
    {
        var cache = new SpeechCache(_folder);
        // As espeak-ng streams it: both sizes at their maximum.
        var synthesizer = new StreamedSynthesizer(TestWav.Bytes(1.5, sizeUnknown: true));

        var path = await Made(cache, "en", "Streamed.", synthesizer);

        var header = WavHeader.Read(path);
        Assert.Equal(new FileInfo(path).Length, header.DataOffset + header.DataBytes);
        Assert.Equal(1.5, header.Seconds, 3);
        Assert.Equal(path, cache.Find("en", "Streamed."));
    }

    [RootFact]
    public async Task InAReadOnlyFolderAKeptReadingStillPlaysAndANewOneIsNotKeptWithTheReasonWhy()
    {
        using var mount = MountedFolder.Tmpfs(8 << 20);
        var cache = new SpeechCache(mount.Path);
        var kept = await Made(cache, "en", "Kept.", new GatedSynthesizer(open: true));
        mount.RemountReadOnly();

        Assert.Equal(kept, cache.Find("en", "Kept."));
        var error = await Assert.ThrowsAsync<IOException>(() => Made(cache, "en", "New.", new GatedSynthesizer(open: true)));

        Assert.Contains("Read-only file system", error.Message);
        Assert.Equal([kept], Directory.GetFiles(mount.Path));
    }

    /// <summary>Gives the same WAV bytes for every text, at once.</summary>
    private sealed class StreamedSynthesizer(byte[] wav) : ISpeechSynthesizer
    {
        public string VoiceFor(TextLanguage language) => "en";

        public Stream Speak(string text, string voice, int wordsPerMinute = EspeakSynthesizer.WordsPerMinute) => new MemoryStream(wav, writable: false);
    }
}
