using System.Net;

namespace MemoryWalk.Platform.IO;

/// <summary>
/// One HTTP GET of an image, running off the main thread. Until <see cref="IsDone"/> the other
/// properties hold their defaults; once it is set they no longer change, so the main thread reads
/// them without locks. A worker awaits <see cref="Completion"/> instead.
/// </summary>
public sealed class ImageRequest
{
    private volatile bool _done;
    private readonly int _maxPixels;
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal ImageRequest(string url, int maxPixels)
    {
        SafeUrl = UrlForLog.Of(url);
        _maxPixels = maxPixels;
    }

    /// <summary>The URL without its query string, for log lines.</summary>
    public string SafeUrl { get; }

    public bool IsDone => _done;

    /// <summary>Completes (never faults) when <see cref="IsDone"/> becomes true.</summary>
    public Task Completion => _completion.Task;

    /// <summary>The caller gave up on it: the connection was closed, whatever had arrived is dropped.</summary>
    public bool Cancelled { get; private set; }

    /// <summary>An image arrived and decoded, or the server said the cached copy is still good.</summary>
    public bool Succeeded { get; private set; }

    /// <summary>What went wrong, naming the URL without its query string; "" on success.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>No complete answer came within the client's time-out.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>A 304 to a revalidation: no body, no image; the cached copy stays valid.</summary>
    public bool NotModified { get; private set; }

    /// <summary>The encoded body as it arrived, for a cache to keep.</summary>
    public byte[]? Body { get; private set; }

    public DecodedImage? Image { get; private set; }

    public string? ETag { get; private set; }

    public DateTimeOffset? LastModified { get; private set; }

    /// <summary>Until when the server lets a copy be used without asking again; null when it says nothing.</summary>
    public DateTimeOffset? ExpiresAt { get; private set; }

    internal void Fail(string error)
    {
        Error = error;
        Finish();
    }

    internal async Task RunAsync(HttpClient http, Uri uri, CacheValidators? validators, HttpImageClient limits, CancellationToken cancel)
    {
        using var deadline = new CancellationTokenSource(limits.Timeout);
        // Either ends the HTTP call itself, so a request nobody wants closes its connection.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(deadline.Token, cancel);
        try
        {
            using var response = await SendAsync(http, uri, validators, stop.Token).ConfigureAwait(false);
            if (response is null) return;
            StatusCode = (int)response.StatusCode;
            ReadCacheHeaders(response);
            if (response.StatusCode == HttpStatusCode.NotModified)
            {
                // A copy nobody asked about cannot be "still good": a misconfigured server, one cause.
                if (validators is null or { ETag: null, LastModified: null })
                {
                    Error = $"GET {SafeUrl}: HTTP 304 (Not Modified) to a request that had no copy to revalidate";
                    return;
                }
                NotModified = true;
                Succeeded = true;
                return;
            }
            if (!response.IsSuccessStatusCode)
            {
                Error = $"GET {SafeUrl}: HTTP {StatusCode} ({Engine.LogText.Printable(response.ReasonPhrase ?? "")})";
                return;
            }

            var body = await ReadBodyAsync(response.Content, limits.MaxBodyBytes, stop.Token).ConfigureAwait(false);
            if (body is null)
            {
                Error = $"GET {SafeUrl}: the body is larger than {limits.MaxBodyBytes} bytes";
                return;
            }
            if (!ImageCodec.TryDecode(body, _maxPixels, out var image, out var decodeError))
            {
                Error = $"GET {SafeUrl}: {decodeError}";
                return;
            }
            Body = body;
            Image = image;
            Succeeded = true;
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            Cancelled = true;
            Error = $"GET {SafeUrl}: cancelled";
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            TimedOut = true;
            Error = $"GET {SafeUrl}: no complete answer within {limits.Timeout.TotalSeconds:0.###} s";
        }
        catch (Exception e)
        {
            // The worker's boundary: whatever went wrong becomes this request's error, never a crash.
            Error = $"GET {SafeUrl}: {Engine.LogText.Printable(UrlForLog.Scrub(Describe(e), uri))}";
        }
        finally
        {
            Finish();
        }
    }

    /// <summary>
    /// The answer, following redirects only within the same scheme, host and port: a tile server
    /// has no business sending its clients to another machine. Null, with <see cref="Error"/> set,
    /// for a redirect that is not followed.
    /// </summary>
    private async Task<HttpResponseMessage?> SendAsync(HttpClient http, Uri uri, CacheValidators? validators, CancellationToken cancel)
    {
        var at = uri;
        for (var hops = 0; ; hops++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, at);
            if (validators?.ETag is { } etag) message.Headers.TryAddWithoutValidation("If-None-Match", etag);
            if (validators?.LastModified is { } modified) message.Headers.IfModifiedSince = modified;
            var response = await http.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location) return response;

            StatusCode = (int)response.StatusCode;
            response.Dispose();
            var next = new Uri(at, location);
            if (!SameServer(next, uri))
            {
                // Scheme, host and port only: the new address's path and query may carry keys too.
                var server = next.GetComponents(UriComponents.SchemeAndServer, UriFormat.UriEscaped);
                Error = $"GET {SafeUrl}: HTTP {StatusCode}, a redirect to {Engine.LogText.Printable(server)}, is not followed: only redirects within the same server are";
                return null;
            }
            if (hops == MaxRedirects)
            {
                Error = $"GET {SafeUrl}: more than {MaxRedirects} redirects";
                return null;
            }
            at = next;
        }
    }

    private const int MaxRedirects = 5;

    private static bool IsRedirect(HttpStatusCode status) => status is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static bool SameServer(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    private void Finish()
    {
        _done = true;
        _completion.TrySetResult();
    }

    private void ReadCacheHeaders(HttpResponseMessage response)
    {
        ETag = response.Headers.ETag?.ToString();
        LastModified = response.Content.Headers.LastModified;
        var now = response.Headers.Date ?? DateTimeOffset.UtcNow;
        var cache = response.Headers.CacheControl;
        if (cache is { NoStore: true } or { NoCache: true }) ExpiresAt = now;
        else if (cache?.MaxAge is { } maxAge) ExpiresAt = now + maxAge;
        else if (response.Content.Headers.Expires is { } expires) ExpiresAt = expires;
    }

    /// <summary>
    /// The body, or null when it runs past the limit (stopping there rather than reading it all).
    /// It gathers in chunks below the large-object size and is joined once whole, so a body that is
    /// refused (a bomb, an endless one) leaves only short-lived garbage, not a growing buffer per request.
    /// </summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, long maxBytes, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > maxBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var chunks = new List<byte[]>();
        long total = 0;
        while (true)
        {
            var chunk = new byte[ChunkBytes];
            var filled = 0;
            int read;
            while (filled < chunk.Length && (read = await stream.ReadAsync(chunk.AsMemory(filled), cancel).ConfigureAwait(false)) > 0) filled += read;
            total += filled;
            if (total > maxBytes) return null;
            chunks.Add(chunk);
            if (filled < chunk.Length) break;
        }
        var body = new byte[total];
        for (var i = 0; i < chunks.Count; i++) chunks[i].AsSpan(0, (int)Math.Min(ChunkBytes, total - (long)i * ChunkBytes)).CopyTo(body.AsSpan(i * ChunkBytes));
        return body;
    }

    // Under the 85,000 bytes from which .NET allocates on the large-object heap.
    private const int ChunkBytes = 64 * 1024;

    private static string Describe(Exception e) =>
        e.InnerException is { } inner && !e.Message.Contains(inner.Message, StringComparison.Ordinal)
            ? $"{e.Message} ({inner.Message})"
            : e.Message;
}
