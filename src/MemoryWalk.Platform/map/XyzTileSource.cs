using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// Raster tiles from a server, by a URL template with {z}, {x} and {y}. Bodies go through the disk
/// cache with the server's expiry (a week when it names none); expired ones are revalidated with
/// If-None-Match / If-Modified-Since when the cache's auto-refresh is on. A 404 is an empty tile;
/// server errors are tried again after a short back-off.
/// </summary>
public sealed class XyzTileSource : TileSource
{
    /// <summary>Tile servers' usage rules ask for a week when the server says nothing.</summary>
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromDays(7);

    private static readonly TimeSpan[] Backoff = [TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(1)];
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(5);

    private readonly string _template;
    private readonly HttpImageClient _http;

    public XyzTileSource(string urlTemplate, string attribution = "© OpenStreetMap contributors", HttpImageClient? http = null, int maxZoom = 19)
    {
        if (!IsTemplate(urlTemplate)) throw new ArgumentException("A tile URL needs {z}, {x} and {y}.", nameof(urlTemplate));
        _template = urlTemplate;
        _http = http ?? HttpImageClient.Shared;
        Attribution = attribution;
        MaxZoom = maxZoom;
        // The template may carry a key; the cache only needs to tell servers apart.
        CacheKey = "xyz-" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(urlTemplate)))[..16];
    }

    public override string Attribution { get; }

    public override int MaxZoom { get; }

    public override string CacheKey { get; }

    public static bool IsTemplate(string url) =>
        url.Contains("{z}") && url.Contains("{x}") && url.Contains("{y}")
        && Uri.TryCreate(url.Replace("{z}", "0").Replace("{x}", "0").Replace("{y}", "0"), UriKind.Absolute, out var uri)
        && uri.Scheme is "http" or "https";

    public string UrlOf(TileId id) =>
        _template.Replace("{z}", id.Z.ToString()).Replace("{x}", id.X.ToString()).Replace("{y}", id.Y.ToString());

    public override async Task<TileResult> LoadAsync(TileId id, TileCache cache, CancellationToken cancel)
    {
        var key = $"{CacheKey}/{id}";
        var stored = cache.Disk.Get(key);
        if (stored is not null && (!cache.AutoRefresh || !stored.IsExpired(cache.Clock.GetUtcNow())))
        {
            // A body that no longer decodes is as good as none: fetch it again.
            if (Decoded(stored) is { } kept) return kept;
            stored = null;
        }

        var validators = stored is null ? null : new CacheValidators(stored.ETag, ParseDate(stored.LastModified));
        for (var attempt = 0; ; attempt++)
        {
            var request = _http.Get(UrlOf(id), validators);
            // The shared client tells completion by a flag, made for routines; this worker polls it.
            while (!request.IsDone) await Task.Delay(Poll, cancel).ConfigureAwait(false);
            var expires = request.ExpiresAt ?? cache.Clock.GetUtcNow() + DefaultLifetime;
            if (request.NotModified && stored is not null)
            {
                cache.Disk.Renew(key, expires, request.ETag, request.LastModified?.ToString("R"));
                return Decoded(stored) ?? TileResult.Failure($"the cached copy of tile {id} does not decode");
            }
            if (request is { Succeeded: true, Body: { } body, Image: { } image })
            {
                cache.Disk.Put(key, new DiskTileEntry(body, expires, request.ETag, request.LastModified?.ToString("R")));
                return TileResult.Of(image);
            }
            if (request.StatusCode == 404) return TileResult.Empty;
            var retry = request.StatusCode is 0 or >= 500 && attempt < Backoff.Length;
            if (!retry)
            {
                // Better an old tile than none when the server is away.
                if (stored is not null && Decoded(stored) is { } old) return old;
                return TileResult.Failure(Reason(request));
            }
            await Task.Delay(Backoff[attempt], cancel).ConfigureAwait(false);
        }
    }

    private static TileResult? Decoded(DiskTileEntry stored) =>
        ImageCodec.TryDecode(stored.Data, ImageCodec.DefaultMaxPixels, out var image, out _) ? TileResult.Of(image) : null;

    /// <summary>What went wrong, without the tile's URL, so one cause is one log line however many tiles it hits.</summary>
    private static string Reason(ImageRequest request)
    {
        if (request.StatusCode == 403) return "the tile server refuses this client (HTTP 403): access blocked";
        if (request.StatusCode >= 400) return $"the tile server answered HTTP {request.StatusCode}";
        var prefix = $"GET {request.SafeUrl}: ";
        return "the tile server: " + (request.Error.StartsWith(prefix, StringComparison.Ordinal) ? request.Error[prefix.Length..] : request.Error);
    }

    private static DateTimeOffset? ParseDate(string? text) => DateTimeOffset.TryParse(text, out var date) ? date : null;
}
