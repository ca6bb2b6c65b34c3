using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace MemoryWalk.TestSupport;

/// <summary>
/// An XYZ tile server on 127.0.0.1 (or another loopback address) and a free port, for tests: serves /{z}/{x}/{y}.png tiles it
/// renders, counts and records requests, answers revalidations with 304, and misbehaves on demand
/// (<see cref="Fault"/>). One request per connection, then it closes, which keeps it small.
/// </summary>
public sealed partial class LoopbackTileServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<TileServerRequest> _requests = new();
    private volatile TileFault _fault;
    private int _requestCount;
    private int _notModifiedCount;
    private int _abandonedCount;
    private int _answering;
    private int _mostAtOnce;
    private long _bodyBytesSent;

    /// <param name="address">127.0.0.1 by default; the whole of 127.0.0.0/8 is loopback on Linux, so 127.0.0.2 is another host.</param>
    /// <param name="port">0 for a free one.</param>
    public LoopbackTileServer(IPAddress? address = null, int port = 0)
    {
        _listener = new TcpListener(address ?? IPAddress.Loopback, port);
        _listener.Start();
        Address = ((IPEndPoint)_listener.LocalEndpoint).Address;
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoopAsync);
    }

    public IPAddress Address { get; }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:PORT", the base that tile paths are appended to.</summary>
    public string BaseUrl => $"http://{Address}:{Port}";

    /// <summary>Where <see cref="TileFault.Redirect"/> sends a tile's request: this base, then the tile's path with <see cref="RedirectedMark"/> ending its query.</summary>
    public string RedirectTo { get; set; } = "";

    /// <summary>Ends the query of a redirected request; one that has it is served as if there were no fault.</summary>
    public const string RedirectedMark = "redirected";

    public TileFault Fault
    {
        get => _fault;
        set => _fault = value;
    }

    /// <summary>Send ETag and Cache-Control: max-age with tiles (on by default).</summary>
    public bool CacheHeaders { get; set; } = true;

    public TimeSpan MaxAge { get; set; } = TimeSpan.FromDays(1);

    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Bump to make the server's tiles change: new colours, new ETags.</summary>
    public int Revision { get; set; }

    /// <summary>The reason phrase <see cref="TileFault.ForgedReason"/> sends: a carriage return, an escape and a fake line.</summary>
    public const string ForgedReasonPhrase = "Busy\r\u001b[2K[error] forged line";

    public int RequestCount => Volatile.Read(ref _requestCount);

    public int NotModifiedCount => Volatile.Read(ref _notModifiedCount);

    /// <summary>Requests whose client closed the connection before their body was sent (<see cref="TileFault.SlowBody"/>).</summary>
    public int AbandonedCount => Volatile.Read(ref _abandonedCount);

    /// <summary>The most requests that were being answered at one time.</summary>
    public int MostAtOnce => Volatile.Read(ref _mostAtOnce);

    /// <summary>Body bytes written to clients so far, as sent (compressed ones counted compressed).</summary>
    public long BodyBytesSent => Interlocked.Read(ref _bodyBytesSent);

    /// <summary>Every request so far, in the order they arrived.</summary>
    public IReadOnlyList<TileServerRequest> Requests => [.. _requests];

    public string UrlOf(int z, int x, int y) => $"{BaseUrl}/{z}/{x}/{y}.png";

    /// <summary>The ETag a tile is served with; stable for the tile.</summary>
    public static string ETagOf(int z, int x, int y, int revision = 0) => revision == 0 ? $"\"tile-{z}-{x}-{y}\"" : $"\"tile-{z}-{x}-{y}-r{revision}\"";

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    [GeneratedRegex(@"^/(-?\d+)/(-?\d+)/(-?\d+)\.png$")]
    private static partial Regex TilePath();

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                if (request is null) return;
                _requests.Enqueue(request);
                Interlocked.Increment(ref _requestCount);
                var answering = Interlocked.Increment(ref _answering);
                for (var most = MostAtOnce; answering > most; most = MostAtOnce) Interlocked.CompareExchange(ref _mostAtOnce, answering, most);
                try
                {
                    await AnswerAsync(client.Client, stream, request);
                }
                finally
                {
                    Interlocked.Decrement(ref _answering);
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away (a time-out, say): nothing to answer.
            }
        }
    }

    private async Task AnswerAsync(Socket socket, NetworkStream stream, TileServerRequest request)
    {
        var match = TilePath().Match(request.Path.Split('?')[0]);
        if (!match.Success) { await WriteAsync(stream, 404, "Not Found", [], "text/plain", "no such path"u8.ToArray()); return; }
        var (z, x, y) = (int.Parse(match.Groups[1].Value), int.Parse(match.Groups[2].Value), int.Parse(match.Groups[3].Value));
        var fault = Fault;
        var outside = z is < 0 or > 24 || x < 0 || y < 0 || x >= 1L << z || y >= 1L << z;
        if (fault == TileFault.NotFound || outside) { await WriteAsync(stream, 404, "Not Found", [], "text/plain", "no such tile"u8.ToArray()); return; }
        if (fault == TileFault.ServerError) { await WriteAsync(stream, 500, "Internal Server Error", [], "text/plain", "tile renderer crashed"u8.ToArray()); return; }
        if (fault == TileFault.Forbidden) { await WriteAsync(stream, 403, "Forbidden", [], "text/plain", "access blocked"u8.ToArray()); return; }
        if (fault == TileFault.NotModified) { await WriteAsync(stream, 304, "Not Modified", [], null, []); return; }
        if (fault == TileFault.ForgedReason) { await WriteAsync(stream, 503, ForgedReasonPhrase, [], "text/plain", "busy"u8.ToArray()); return; }
        if (fault == TileFault.Redirect && !request.Path.EndsWith(RedirectedMark, StringComparison.Ordinal))
        {
            var location = RedirectTo + request.Path + (request.Path.Contains('?') ? "&" : "?") + RedirectedMark;
            await WriteAsync(stream, 302, "Found", [$"Location: {location}"], "text/plain", "moved"u8.ToArray());
            return;
        }
        if (fault == TileFault.GzipBomb) { await WriteAsync(stream, 200, "OK", ["Content-Encoding: gzip"], "image/png", TileImages.GzipBomb); return; }
        if (fault == TileFault.EndlessBody) { await WriteEndlessAsync(stream); return; }
        // A client that gives up is no longer being answered: the wait ends with its connection.
        if (fault == TileFault.Slow && await HangsUpWithinAsync(socket, SlowDelay)) return;

        var revision = Revision;
        var etag = ETagOf(z, x, y, revision);
        var headers = CacheHeaders
            ? new List<string> { $"ETag: {etag}", $"Cache-Control: max-age={(long)MaxAge.TotalSeconds}" }
            : [];
        if (CacheHeaders && request.Headers.TryGetValue("If-None-Match", out var sent) && sent == etag)
        {
            Interlocked.Increment(ref _notModifiedCount);
            await WriteAsync(stream, 304, "Not Modified", headers, null, []);
            return;
        }
        var body = fault switch
        {
            TileFault.Garbage => TileImages.Garbage(),
            TileFault.TruncatedPng => TileImages.RenderTile(z, x, y) is var png ? png[..(png.Length / 2)] : [],
            TileFault.Bomb => TileImages.Bomb,
            TileFault.Oversized => TileImages.Oversized,
            TileFault.Noisy => TileImages.NoisyTile,
            _ => TileImages.RenderTile(z, x, y, revision),
        };
        if (fault == TileFault.SlowBody)
        {
            await WriteHeadAsync(stream, 200, "OK", headers, "image/png", body.Length);
            if (await HangsUpWithinAsync(socket, SlowDelay)) Interlocked.Increment(ref _abandonedCount);
            else await stream.WriteAsync(body, _stop.Token);
            return;
        }
        await WriteAsync(stream, 200, "OK", headers, "image/png", body);
    }

    /// <summary>Whether the client closes the connection within the time, watching every few milliseconds.</summary>
    private async Task<bool> HangsUpWithinAsync(Socket socket, TimeSpan time)
    {
        var until = DateTime.UtcNow + time;
        while (DateTime.UtcNow < until)
        {
            if (socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0) return true;
            await Task.Delay(5, _stop.Token);
        }
        return false;
    }

    private async Task WriteAsync(NetworkStream stream, int status, string reason, List<string> headers, string? contentType, byte[] body)
    {
        await WriteHeadAsync(stream, status, reason, headers, contentType, body.Length);
        await stream.WriteAsync(body, _stop.Token);
        Interlocked.Add(ref _bodyBytesSent, body.Length);
    }

    /// <summary>A chunked body that never ends, until the client hangs up.</summary>
    private async Task WriteEndlessAsync(NetworkStream stream)
    {
        await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: image/png\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"u8.ToArray(), _stop.Token);
        var chunk = new byte[65536];
        var framed = Encoding.ASCII.GetBytes($"{chunk.Length:x}\r\n").Concat(chunk).Concat("\r\n"u8.ToArray()).ToArray();
        while (true)
        {
            await stream.WriteAsync(framed, _stop.Token);
            Interlocked.Add(ref _bodyBytesSent, chunk.Length);
        }
    }

    private async Task WriteHeadAsync(NetworkStream stream, int status, string reason, List<string> headers, string? contentType, int length)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\n");
        if (contentType is not null) head.Append($"Content-Type: {contentType}\r\n");
        head.Append($"Content-Length: {length}\r\nConnection: close\r\n");
        foreach (var h in headers) head.Append(h).Append("\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
    }

    /// <summary>The request line and headers; a GET has no body to read.</summary>
    private async Task<TileServerRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var buffer = new byte[1024];
        while (!EndsHead(bytes))
        {
            var read = await stream.ReadAsync(buffer, _stop.Token);
            if (read == 0 || bytes.Count > 16384) return null;
            bytes.AddRange(buffer.AsSpan(0, read));
        }
        var lines = Encoding.ASCII.GetString([.. bytes]).Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length < 2) return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        return new TileServerRequest(parts[1], headers);
    }

    private static bool EndsHead(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';
}
