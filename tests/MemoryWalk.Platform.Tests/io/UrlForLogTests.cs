using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Tests.IO;

public class UrlForLogTests
{
    [Theory]
    [InlineData("https://tile.example.org/15/3/4.png?apikey=SECRET", "https://tile.example.org/15/3/4.png")]
    [InlineData("https://user:SECRET@tile.example.org/1/2/3.png#top", "https://tile.example.org/1/2/3.png")]
    [InlineData("http://127.0.0.1:8080/15/-1/3.png", "http://127.0.0.1:8080/15/-1/3.png")]
    [InlineData("tiles/15/3/4.png?key=SECRET", "(a malformed URL)")]
    public void OnlySchemeHostPortAndPathAreKept(string url, string shown)
    {
        Assert.Equal(shown, UrlForLog.Of(url));
    }

    [Fact]
    public void AMessageQuotingTheUrlLosesItsSecrets()
    {
        var uri = new Uri("https://user:PASS@tile.example.org/1/2/3.png?apikey=SECRET");

        var scrubbed = UrlForLog.Scrub($"Request to {uri.OriginalString} failed; query was apikey=SECRET", uri);

        Assert.Equal("Request to https://tile.example.org/1/2/3.png failed; query was ", scrubbed);
    }
}
