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
            return kept with { Revalidate = token => FetchAsync(source, id, key, cache, (stored, kept.Image!), token) };
        }
        return await FetchAsync(source, id, key, cache, null, cancel).ConfigureAwait(false);
    }

    /// <param name="stored">The expired copy being revalidated, as stored and as already decoded.</param>
    private static async Task<TileResult> FetchAsync(TileSource source, TileId id, string key, TileCache cache, (DiskTileEntry Entry, DecodedImage Image)? stored, CancellationToken cancel)
    {
        var validators = stored is { Entry: var entry } ? new CacheValidators(entry.ETag, ParseDate(entry.LastModified)) : null;
        for (var attempt = 0; ; attempt++)
        {
            var answer = await source.RequestAsync(id, validators, cache.Clock, cancel).ConfigureAwait(false);
            if (answer.NotModified && stored is { Image: var same })
            {
                cache.Disk.Renew(key, answer.Expires, answer.ETag, answer.LastModified);
                return TileResult.Of(same);
            }
            if (answer.Image is { } image)
            {
                if (source.KeptOnDisk && answer.Body is { } body) cache.Disk.Put(key, new DiskTileEntry(body, answer.Expires, answer.ETag, answer.LastModified));
                return TileResult.Of(image);
            }
            if (answer.Missing) return TileResult.Empty;
            // Better an old tile than none when the server is away or refuses.
            if (!answer.TryAgainSoon || attempt >= Backoff.Length) return stored is { Image: var old } ? TileResult.Of(old) : TileResult.Failure(answer.Error ?? $"tile {id} did not come");
            await Task.Delay(Backoff[attempt], cancel).ConfigureAwait(false);
        }
    }

    private static TileResult? Decoded(DiskTileEntry stored) =>
        ImageCodec.TryDecode(stored.Data, TileSource.MaxTilePixels, out var image, out _) ? TileResult.Of(image) : null;

    private static DateTimeOffset? ParseDate(string? text) => DateTimeOffset.TryParse(text, out var date) ? date : null;
}
