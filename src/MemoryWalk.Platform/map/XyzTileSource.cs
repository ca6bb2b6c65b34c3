using System.Globalization;
using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// Raster tiles from a server, by a URL template with {z}, {x} and {y}, kept on disk with the
/// server's expiry (a week when it names none) and revalidated with If-None-Match /
/// If-Modified-Since. A 404 is an empty tile; server errors and dropped connections are worth a
/// quick second try, a time-out is not; a server that refuses the client (403) is asked once more,
/// much later, and then no more this run.
/// </summary>
public sealed class XyzTileSource : TileSource
{
    /// <summary>Tile servers' usage rules ask for a week when the server says nothing.</summary>
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromDays(7);

    /// <summary>How long a refusing server is left alone before it is asked once more.</summary>
    public static readonly TimeSpan AskAgainAfterRefusal = TimeSpan.FromMinutes(15);

    // A hanging server holds a tile for this long at most, not the shared client's 30 s.
    private static readonly HttpImageClient TileClient = new() { Timeout = TimeSpan.FromSeconds(10) };

    private readonly string _template;
    private readonly HttpImageClient _http;
    private readonly Lock _refusal = new();
    private DateTimeOffset? _refusedUntil;
    private bool _askingAgain;

    public XyzTileSource(string urlTemplate, string attribution = "© OpenStreetMap contributors", HttpImageClient? http = null, int maxZoom = 19)
    {
        _template = Checked(urlTemplate);
        _http = http ?? TileClient;
        Attribution = attribution;
        MaxZoom = maxZoom;
        // The template may carry a key; the cache only needs to tell servers apart.
        CacheKey = "xyz-" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(urlTemplate)))[..16];
    }

    public override string Attribution { get; }

    public override int MaxZoom { get; }

    public override string CacheKey { get; }

    public override bool KeptOnDisk => true;

    public static bool IsTemplate(string url) =>
        url.Contains("{z}") && url.Contains("{x}") && url.Contains("{y}")
        && Uri.TryCreate(url.Replace("{z}", "0").Replace("{x}", "0").Replace("{y}", "0"), UriKind.Absolute, out var uri)
        && uri.Scheme is "http" or "https";

    /// <summary>The template itself, once it is one; otherwise an <see cref="ArgumentException"/>.</summary>
    public static string Checked(string urlTemplate) =>
        IsTemplate(urlTemplate) ? urlTemplate : throw new ArgumentException("A tile URL needs {z}, {x} and {y}.", nameof(urlTemplate));

    /// <summary>The template with the tile's numbers in it, written the same in every language.</summary>
    public static string Expand(string urlTemplate, int z, int x, int y) => urlTemplate
        .Replace("{z}", z.ToString(CultureInfo.InvariantCulture))
        .Replace("{x}", x.ToString(CultureInfo.InvariantCulture))
        .Replace("{y}", y.ToString(CultureInfo.InvariantCulture));

    public string UrlOf(TileId id) => Expand(_template, id.Z, id.X, id.Y);

    public override async Task<TileAnswer> RequestAsync(TileId id, CacheValidators? validators, TimeProvider clock, CancellationToken cancel)
    {
        if (Admit(clock) is not { } askingAgain) return TileAnswer.Failure(Refused);
        var request = _http.Get(UrlOf(id), validators, MaxTilePixels, cancel);
        await request.Completion.ConfigureAwait(false);
        Answered(request.StatusCode, askingAgain, clock);
        // A tile that left the view: its connection is closed, and nobody waits for an answer.
        if (request.Cancelled) cancel.ThrowIfCancellationRequested();
        var expires = request.ExpiresAt ?? clock.GetUtcNow() + DefaultLifetime;
        var lastModified = request.LastModified?.ToString("R");
        if (request.NotModified) return new TileAnswer { NotModified = true, Expires = expires, ETag = request.ETag, LastModified = lastModified };
        if (request is { Succeeded: true, Body: { } body, Image: { } image })
            return new TileAnswer { Image = image, Body = body, Expires = expires, ETag = request.ETag, LastModified = lastModified };
        if (request.StatusCode == 404) return TileAnswer.None;
        // A time-out is not tried again at once: the loader's longer back-off spares a hanging server.
        return TileAnswer.Failure(Reason(request), tryAgainSoon: request.StatusCode >= 500 || request is { StatusCode: 0, TimedOut: false }) with { TimedOut = request.TimedOut };
    }

    /// <summary>Whether a request may go now: null while refused, else whether it is the one asking again.</summary>
    private bool? Admit(TimeProvider clock)
    {
        lock (_refusal)
        {
            if (_refusedUntil is not { } until) return false;
            if (_askingAgain || clock.GetUtcNow() < until) return null;
            _askingAgain = true;
            return true;
        }
    }

    private void Answered(int status, bool askingAgain, TimeProvider clock)
    {
        lock (_refusal)
        {
            if (status == 403) _refusedUntil = askingAgain ? DateTimeOffset.MaxValue : _refusedUntil ?? clock.GetUtcNow() + AskAgainAfterRefusal;
            else if (askingAgain && status != 0) _refusedUntil = null;
            if (askingAgain) _askingAgain = false;
        }
    }

    /// <summary>What went wrong, without the tile's URL, so one cause is one log line however many tiles it hits.</summary>
    private static string Reason(ImageRequest request)
    {
        if (request.StatusCode == 403) return Refused;
        if (request.StatusCode >= 400) return $"the tile server answered HTTP {request.StatusCode}";
        var prefix = $"GET {request.SafeUrl}: ";
        return "the tile server: " + (request.Error.StartsWith(prefix, StringComparison.Ordinal) ? request.Error[prefix.Length..] : request.Error);
    }

    private const string Refused = "the tile server refuses this client (HTTP 403): access blocked";
}
