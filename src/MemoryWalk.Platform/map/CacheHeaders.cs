using System.Net.Http.Headers;

namespace MemoryWalk.Platform.Map;

/// <summary>How long a server lets us keep a tile, from Cache-Control and Expires.</summary>
public static class CacheHeaders
{
    /// <summary>Tile servers' usage rules ask for a week when the server says nothing.</summary>
    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromDays(7);

    public static DateTimeOffset Expiry(HttpResponseMessage response, DateTimeOffset now)
    {
        var control = response.Headers.CacheControl;
        if (control is { NoCache: true }) return now;
        if (control?.MaxAge is { } maxAge) return now + maxAge;
        if (response.Content.Headers.Expires is { } expires) return expires;
        return now + DefaultLifetime;
    }

    public static bool MayStore(HttpResponseMessage response) => response.Headers.CacheControl is not { NoStore: true };

    public static string? ETag(HttpResponseMessage response) => response.Headers.ETag?.ToString();

    public static string? LastModified(HttpResponseMessage response) =>
        response.Content.Headers.LastModified?.ToString("R");

    /// <summary>Asks the server whether our copy is still good.</summary>
    public static void AddValidators(HttpRequestMessage request, DiskTileEntry entry)
    {
        if (entry.ETag is { } etag && EntityTagHeaderValue.TryParse(etag, out var tag)) request.Headers.IfNoneMatch.Add(tag);
        if (entry.LastModified is { } modified && DateTimeOffset.TryParse(modified, out var since)) request.Headers.IfModifiedSince = since;
    }
}
