using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// The loader's worker side for one tile: a source kept on disk is read from the disk cache first
/// (a body that no longer decodes counts as none); an expired copy is shown at once, with the
/// revalidation that may replace it when the cache's auto-refresh is on; a 304 renews it. A
/// passing fault is asked again twice after short waits. When the source fails or refuses, a
/// stored copy is better than none. The memory cache is the main thread's, before this.
/// </summary>
internal static class TileFetch
{
    private static readonly TimeSpan[] Backoff = [TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(1)];

    public static async Task<TileResult> LoadAsync(TileSource source, TileId id, TileCache cache, CancellationToken cancel)
    {
        var key = source.KeyOf(id);
        if (source.KeptOnDisk && cache.Disk.Get(key) is { } stored && Decoded(stored) is { } kept)
        {
            if (!cache.AutoRefresh || !stored.IsExpired(cache.Clock.GetUtcNow())) return kept;
            // Better the old tile now than a blank one until the server answers.
            return kept with { Revalidate = token => FetchAsync(source, id, key, cache, stored, token) };
        }
        return await FetchAsync(source, id, key, cache, null, cancel).ConfigureAwait(false);
    }

    private static async Task<TileResult> FetchAsync(TileSource source, TileId id, string key, TileCache cache, DiskTileEntry? stored, CancellationToken cancel)
    {
        var validators = stored is null ? null : new CacheValidators(stored.ETag, ParseDate(stored.LastModified));
        for (var attempt = 0; ; attempt++)
        {
            var answer = await source.RequestAsync(id, validators, cache.Clock, cancel).ConfigureAwait(false);
            if (answer.NotModified && stored is not null)
            {
                cache.Disk.Renew(key, answer.Expires, answer.ETag, answer.LastModified);
                return Decoded(stored) ?? TileResult.Failure($"the cached copy of tile {id} does not decode");
            }
            if (answer.Image is { } image)
            {
                if (source.KeptOnDisk && answer.Body is { } body) cache.Disk.Put(key, new DiskTileEntry(body, answer.Expires, answer.ETag, answer.LastModified));
                return TileResult.Of(image);
            }
            if (answer.Missing) return TileResult.Empty;
            if (!answer.TryAgainSoon || attempt >= Backoff.Length) return Old(stored) ?? TileResult.Failure(answer.Error ?? $"tile {id} did not come");
            await Task.Delay(Backoff[attempt], cancel).ConfigureAwait(false);
        }
    }

    /// <summary>Better an old tile than none when the server is away or refuses.</summary>
    private static TileResult? Old(DiskTileEntry? stored) => stored is null ? null : Decoded(stored);

    private static TileResult? Decoded(DiskTileEntry stored) =>
        ImageCodec.TryDecode(stored.Data, TileSource.MaxTilePixels, out var image, out _) ? TileResult.Of(image) : null;

    private static DateTimeOffset? ParseDate(string? text) => DateTimeOffset.TryParse(text, out var date) ? date : null;
}
