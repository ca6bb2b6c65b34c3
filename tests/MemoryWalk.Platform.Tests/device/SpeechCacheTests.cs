using MemoryWalk.Platform.Device;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Device;

public sealed class SpeechCacheTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-speech-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task AReadingIsFoundAgainByItsVoiceAndTextOnly()
    {
        var cache = new SpeechCache(_folder);
        var synthesizer = new GatedSynthesizer(open: true);

        var english = await cache.AddAsync("en", "The quay.", synthesizer, CancellationToken.None);
        var portuguese = await cache.AddAsync("pt", "The quay.", synthesizer, CancellationToken.None);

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
            var path = await cache.AddAsync("en", texts[i], synthesizer, CancellationToken.None);
            File.SetLastAccessTimeUtc(path, now.AddMinutes(-10 + i));
        }

        // "one" was read last; "two" is now the least recently read.
        Assert.NotNull(cache.Find("en", "one"));
        await cache.AddAsync("en", "four", synthesizer, CancellationToken.None);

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

        await cache.AddAsync("en", "Only this.", new GatedSynthesizer(open: true), CancellationToken.None);

        Assert.Equal(3, Directory.GetFiles(_folder).Length);
    }

    [Fact]
    public async Task AFailedSynthesisLeavesNothingBehind()
    {
        var cache = new SpeechCache(_folder);
        var synthesizer = new GatedSynthesizer(open: true) { Failure = new IOException("espeak-ng failed with exit code 1") };

        await Assert.ThrowsAsync<IOException>(() => cache.AddAsync("en", "Lost.", synthesizer, CancellationToken.None));

        Assert.Empty(Directory.GetFiles(_folder));
        Assert.Null(cache.Find("en", "Lost."));
    }
}
