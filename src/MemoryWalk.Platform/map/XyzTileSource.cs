using System.Net;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// Raster tiles from a server, by a URL template with {z}, {x} and {y}. Bodies go through the disk
/// cache with the server's expiry; expired ones are revalidated when the cache's auto-refresh is on.
/// </summary>
public sealed class XyzTileSource : TileSource
{
    private static readonly TimeSpan[] Backoff = [TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(1)];

    private readonly string _template;
    private readonly HttpClient _http;

    public XyzTileSource(string urlTemplate, string attribution = "© OpenStreetMap contributors", HttpClient? http = null, int maxZoom = 19)
    {
        if (!IsTemplate(urlTemplate)) throw new ArgumentException("A tile URL needs {z}, {x} and {y}.", nameof(urlTemplate));
        _template = urlTemplate;
        _http = http ?? TileHttp.Shared;
        Attribution = attribution;
        MaxZoom = maxZoom;
        // The template may carry a key; the cache only needs to tell servers apart.
        CacheKey = "xyz-" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(urlTemplate)))[..16];
    }

    public override string Attribution { get; }

    public override int MaxZoom { get; }

    public override string CacheKey { get; }

    public static bool IsTemplate(string url) =>
        Uri.TryCreate(url.Replace("{z}", "0").Replace("{x}", "0").Replace("{y}", "0"), UriKind.Absolute, out var uri)
        && uri.Scheme is "http" or "https" && url.Contains("{z}") && url.Contains("{x}") && url.Contains("{y}");

    public string UrlOf(TileId id) =>
        _template.Replace("{z}", id.Z.ToString()).Replace("{x}", id.X.ToString()).Replace("{y}", id.Y.ToString());

    public override async Task<TileResult> LoadAsync(TileId id, TileCache cache, CancellationToken cancel)
    {
        var key = $"{CacheKey}/{id}";
        var stored = cache.Disk.Get(key);
        if (stored is not null && (!cache.AutoRefresh || !stored.IsExpired(cache.Clock.GetUtcNow())))
            return Decoded(stored.Data, id) ?? TileResult.Failure($"tile {id} in the cache does not decode");

        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, UrlOf(id));
                if (stored is not null) CacheHeaders.AddValidators(request, stored);
                using var response = await _http.SendAsync(request, cancel).ConfigureAwait(false);
                var now = cache.Clock.GetUtcNow();
                switch (response.StatusCode)
                {
                    case HttpStatusCode.NotModified when stored is not null:
                        cache.Disk.Renew(key, CacheHeaders.Expiry(response, now), CacheHeaders.ETag(response), CacheHeaders.LastModified(response));
                        return Decoded(stored.Data, id) ?? TileResult.Failure($"tile {id} in the cache does not decode");
                    case HttpStatusCode.OK:
                        var body = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
                        if (TileDecoder.Decode(body) is not { } image) return TileResult.Failure($"the tile server sent a body that is not a tile image ({id})");
                        if (CacheHeaders.MayStore(response))
                            cache.Disk.Put(key, new DiskTileEntry(body, CacheHeaders.Expiry(response, now), CacheHeaders.ETag(response), CacheHeaders.LastModified(response)));
                        return TileResult.Of(image);
                    case HttpStatusCode.NotFound:
                        return TileResult.Empty;
                    case HttpStatusCode.Forbidden:
                        return Stale(stored, id) ?? TileResult.Failure("the tile server refuses this client (HTTP 403): access blocked");
                }
                if ((int)response.StatusCode < 500 || attempt >= Backoff.Length)
                    return Stale(stored, id) ?? TileResult.Failure($"the tile server answered HTTP {(int)response.StatusCode}");
            }
            catch (HttpRequestException e) when (attempt >= Backoff.Length)
            {
                return Stale(stored, id) ?? TileResult.Failure($"the tile server could not be reached ({e.HttpRequestError})");
            }
            catch (TaskCanceledException) when (!cancel.IsCancellationRequested)
            {
                return Stale(stored, id) ?? TileResult.Failure("the tile server did not answer in time");
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(Backoff[attempt], cancel).ConfigureAwait(false);
        }
    }

    private static TileResult? Decoded(byte[] body, TileId id) => TileDecoder.Decode(body) is { } image ? TileResult.Of(image) : null;

    // Better an old tile than none when the server is away.
    private static TileResult? Stale(DiskTileEntry? stored, TileId id) => stored is null ? null : Decoded(stored.Data, id);
}
