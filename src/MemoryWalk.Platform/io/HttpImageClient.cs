using System.Net;
using System.Net.Http.Headers;
using System.Reflection;

namespace MemoryWalk.Platform.IO;

/// <summary>
/// Starts HTTP requests for images. All clients share one <see cref="HttpClient"/> (one connection
/// pool, one User-Agent); each keeps its own limits, so tests can shorten the time-out without
/// touching the app's.
/// </summary>
public sealed class HttpImageClient
{
    /// <summary>"MemoryWalk/1.2.3": public tile servers refuse library defaults and anonymous clients.</summary>
    public static string UserAgent { get; } = "MemoryWalk/" + ProductVersion();

    private static readonly HttpClient SharedHttp = CreateHttp();

    /// <summary>The app's client, with the default limits.</summary>
    public static HttpImageClient Shared { get; } = new();

    /// <summary>For the whole request, body included.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    public int MaxPixels { get; set; } = ImageCodec.DefaultMaxPixels;

    /// <summary>
    /// A map tile is tens of kilobytes, and the largest one taken (1024² pixels) is 4 MiB even as raw
    /// RGBA; a body past this, as announced or as it arrives (inflated, for a compressed one), is
    /// refused there and its connection closed.
    /// </summary>
    public long MaxBodyBytes { get; set; } = 4L * 1024 * 1024;

    /// <summary>
    /// Fetches and decodes off the main thread; a routine waits with
    /// <c>yield return new WaitUntil(() => request.IsDone)</c>.
    /// A caller that knows its images are small (map tiles) may lower the pixel limit for its request;
    /// cancelling <paramref name="cancel"/> closes the connection, body unread.
    /// </summary>
    public ImageRequest Get(string url, CacheValidators? validators = null, int? maxPixels = null, CancellationToken cancel = default)
    {
        var request = new ImageRequest(url, Math.Min(MaxPixels, maxPixels ?? MaxPixels));
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            request.Fail($"GET {request.SafeUrl}: not an http or https URL");
            return request;
        }
        _ = Task.Run(() => request.RunAsync(SharedHttp, uri, validators, this, cancel), CancellationToken.None);
        return request;
    }

    private static HttpClient CreateHttp()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            // Redirects are the request's to judge (only within the same server), not the handler's.
            AllowAutoRedirect = false,
            // Re-resolve DNS now and then on a long run instead of pinning one address forever.
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
        };
        // Each request carries its own deadline (Timeout above), so the shared client has none.
        var http = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        http.DefaultRequestHeaders.UserAgent.Add(ProductInfoHeaderValue.Parse(UserAgent));
        return http;
    }

    private static string ProductVersion()
    {
        var assembly = typeof(HttpImageClient).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // Drop the "+commit" suffix the SDK appends; a User-Agent product version is a plain token.
        var version = informational?.Split('+')[0] ?? assembly.GetName().Version?.ToString(3) ?? "0";
        return version;
    }
}
