using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace MemoryWalk.Platform.Tests.Device;

/// <summary>
/// A stand-in gpsd on a loopback port whose every line the test writes itself: greets each
/// connection, records what clients send, and can drop the connection.
/// </summary>
internal sealed class FakeGpsd : IDisposable
{
    public const string Greeting = """{"class":"VERSION","release":"3.22","rev":"3.22","proto_major":3,"proto_minor":14}""";

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly string _greeting;
    private volatile TcpClient? _client;
    private int _connections;

    public FakeGpsd(string greeting = Greeting)
    {
        _greeting = greeting;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    public int Connections => Volatile.Read(ref _connections);

    /// <summary>When each connection came, by the wall clock.</summary>
    public ConcurrentQueue<DateTime> ConnectedAt { get; } = new();

    /// <summary>Lines sent on every connection as soon as its client has sent ?WATCH.</summary>
    public string[] AfterWatch { get; set; } = [];

    /// <summary>Every line the clients sent, in order.</summary>
    public ConcurrentQueue<string> Received { get; } = new();

    public static string Tpv(double lat, double lon, int second) => FormattableString.Invariant(
        $$"""{"class":"TPV","mode":3,"time":"2024-05-01T12:00:{{second:00}}.000Z","lat":{{lat}},"lon":{{lon}},"eph":5.0}""");

    public void Send(params string[] lines)
    {
        var bytes = Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n")));
        _client!.GetStream().Write(bytes);
    }

    /// <summary>Bytes as they are, no newline added.</summary>
    public void SendRaw(string text) => _client!.GetStream().Write(Encoding.UTF8.GetBytes(text));

    public void DropConnection() => _client?.Close();

    public void Dispose()
    {
        _listener.Stop();
        _client?.Close();
    }

    private async Task AcceptLoopAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                await stream.WriteAsync(Encoding.UTF8.GetBytes(_greeting + "\n"));
                _client = client;
                ConnectedAt.Enqueue(DateTime.UtcNow);
                Interlocked.Increment(ref _connections);
                _ = Task.Run(() => ReadLoopAsync(client));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    private async Task ReadLoopAsync(TcpClient client)
    {
        try
        {
            using var reader = new StreamReader(client.GetStream());
            while (await reader.ReadLineAsync() is { } line)
            {
                Received.Enqueue(line);
                if (line == Platform.Device.GpsdMessage.Watch.TrimEnd('\n') && AfterWatch.Length > 0)
                    await client.GetStream().WriteAsync(Encoding.UTF8.GetBytes(string.Concat(AfterWatch.Select(l => l + "\n"))));
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
            // Dropped.
        }
    }
}
