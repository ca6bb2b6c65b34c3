using System.Net.Sockets;
using System.Text;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// The socket side of <see cref="GpsdLocationProvider"/>, on a worker task: connect, check the
/// VERSION greeting, send ?WATCH, read reports; when gpsd goes away or falls silent, reconnect
/// with a growing pause and watch again. It never touches the scene: what it has to say goes to
/// <c>post</c>, which hands it to the main thread in order.
/// </summary>
internal sealed class GpsdConnection(string host, int port, TimeSpan silenceLimit, Action<Action<LocationService>> post)
{
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(0.25);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(4);

    /// <summary>
    /// A connection that has given this many fixes has recovered: its loss is a new outage, retried
    /// from the first pause. One fix and a break, connection after connection, is one outage.
    /// </summary>
    public const int RecoveredAfterFixes = 2;

    /// <summary>gpsd's own lines are a few kilobytes; a longer one is a peer that is not gpsd, or a broken stream.</summary>
    public const int MaxLineChars = 64 * 1024;
    private static readonly TimeSpan ConnectLimit = TimeSpan.FromSeconds(5);

    private readonly CancellationTokenSource _stop = new();
    private readonly string _name = $"gpsd at {host}:{port}";
    private bool _warnedMalformed;
    private (string? Time, double Latitude, double Longitude) _lastFix;

    public void Start() => _ = Task.Run(RunAsync);

    public void Stop() => _stop.Cancel();

    private void Post(Action<LocationService> message)
    {
        if (!_stop.IsCancellationRequested) post(message);
    }

    private async Task RunAsync()
    {
        var token = _stop.Token;
        var retry = FirstRetry;
        var everConnected = false;
        var inOutage = false;
        var saidConnectedAgain = false;
        while (!token.IsCancellationRequested)
        {
            string problem;
            var fixes = 0;
            try
            {
                problem = await SessionAsync(token, onWatching: () => everConnected = true, onReport: () =>
                {
                    // Only a line that reads as gpsd counts as connected: a peer that accepts the
                    // watch and then sends junk is reconnected to with a growing pause, and warned about once.
                    if (inOutage && !saidConnectedAgain) Post(s => s.Scene.Log.Info($"{_name}: connected again"));
                    saidConnectedAgain |= inOutage;
                }, onFix: () => fixes++);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (GpsdProtocolException e)
            {
                Post(s => s.Fail(e.Message));
                return;
            }
            catch (Exception e) when (e is SocketException or IOException or TimeoutException or OperationCanceledException)
            {
                problem = e.Message;
            }

            // A connection that gave fixes ended the outage. One that breaks after its first (a peer
            // that gives a fix and then a bad line, each time) is the same outage: the pause goes on
            // growing and nothing more is said.
            if (fixes >= RecoveredAfterFixes)
            {
                inOutage = false;
                saidConnectedAgain = false;
                retry = FirstRetry;
            }
            // One warning per outage, not one per attempt: gpsd may be away for a long time.
            if (!inOutage)
            {
                inOutage = true;
                var text = everConnected ? $"{_name}: connection lost ({problem}); reconnecting" : $"cannot reach {_name} ({problem}); retrying";
                Post(s => s.Scene.Log.Warning(text));
            }
            try
            {
                await Task.Delay(retry, token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, LongestRetry.Ticks));
        }
    }

    /// <summary>One connection, until it ends; returns why it ended when gpsd closed it.</summary>
    private async Task<string> SessionAsync(CancellationToken token, Action onWatching, Action onReport, Action onFix)
    {
        using var tcp = new TcpClient { NoDelay = true };
        using (var connectLimit = CancellationTokenSource.CreateLinkedTokenSource(token))
        {
            connectLimit.CancelAfter(ConnectLimit);
            try
            {
                await tcp.ConnectAsync(host, port, connectLimit.Token);
            }
            catch (OperationCanceledException) when (!token.IsCancellationRequested)
            {
                throw new TimeoutException($"no connection within {ConnectLimit.TotalSeconds} s");
            }
        }
        await using var stream = tcp.GetStream();
        var reader = new BoundedLineReader(stream, MaxLineChars);

        var greeting = await ReadLineAsync(reader, token);
        if (greeting is null) return "closed before greeting";
        if (GpsdMessage.Parse(greeting) is not GpsdVersion { ProtocolMajor: 3 })
            throw new GpsdProtocolException($"{_name} did not greet like gpsd with protocol 3: {Clip(greeting)}");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(GpsdMessage.Watch), token);
        onWatching();

        var reported = false;
        while (await ReadReportAsync(reader, token) is { } line)
        {
            var parsed = GpsdMessage.Parse(line);
            if (!reported && parsed is not GpsdMalformed)
            {
                reported = true;
                onReport();
            }
            switch (parsed)
            {
                case GpsdFix { Reading: var r, Time: var time }:
                    // gpsd repeats a cycle's TPV as more sentences of it arrive; one fix per position and time.
                    if ((time, r.Latitude, r.Longitude) == _lastFix) break;
                    _lastFix = (time, r.Latitude, r.Longitude);
                    onFix();
                    Post(s => s.Report(r));
                    break;
                case GpsdMalformed:
                    WarnMalformed(line);
                    break;
                case GpsdError { Message: var message }:
                    Post(s => s.Scene.Log.Warning($"{_name} says: {LogText.Printable(message)}"));
                    break;
            }
        }
        return "gpsd closed the connection";
    }

    /// <summary>The next line; one past the cap is skipped with the malformed-line warning and ends the connection.</summary>
    private async Task<string?> ReadReportAsync(BoundedLineReader reader, CancellationToken token)
    {
        try
        {
            return await ReadLineAsync(reader, token);
        }
        catch (LineTooLongException e)
        {
            WarnMalformed(e.Head);
            throw;
        }
    }

    private void WarnMalformed(string line)
    {
        if (_warnedMalformed) return;
        _warnedMalformed = true;
        Post(s => s.Scene.Log.Warning($"{_name}: skipping lines that are not gpsd JSON, such as: {Clip(line)}"));
    }

    /// <summary>The next line, or null at the end; a silence past the limit is a lost connection.</summary>
    private async Task<string?> ReadLineAsync(BoundedLineReader reader, CancellationToken token)
    {
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(token);
        silence.CancelAfter(silenceLimit);
        try
        {
            return await reader.ReadLineAsync(silence.Token);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            throw new TimeoutException($"silent for {silenceLimit.TotalSeconds:0.#} s");
        }
    }

    private static string Clip(string line) => LogText.Printable(line.Length <= 80 ? line : line[..80] + "…");

    private sealed class GpsdProtocolException(string message) : Exception(message);
}
