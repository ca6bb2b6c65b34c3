using System.Net.Http.Headers;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// The one HTTP client the map's tile servers see: a stable User-Agent naming the app (servers
/// block library defaults) and a time-out, shared by every XYZ source.
/// </summary>
public static class TileHttp
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public static HttpClient Shared { get; } = Create();

    private static HttpClient Create()
    {
        var client = new HttpClient { Timeout = Timeout };
        var version = typeof(TileHttp).Assembly.GetName().Version ?? new Version(1, 0);
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("MemoryWalk", $"{version.Major}.{version.Minor}"));
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("(+a walking tour of Lisbon's Black history)"));
        return client;
    }
}
