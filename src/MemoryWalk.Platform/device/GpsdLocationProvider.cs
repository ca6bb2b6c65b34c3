using System.Collections.Concurrent;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// <c>--location gpsd[:HOST:PORT]</c>: a real receiver through gpsd's JSON protocol. TPV reports
/// with a 2D or 3D fix become fixes; the socket work runs on a worker (<see cref="GpsdConnection"/>)
/// and its fixes reach the main thread in order, once a frame.
/// </summary>
public sealed class GpsdLocationProvider(string host = GpsdLocationProvider.DefaultHost, int port = GpsdLocationProvider.DefaultPort) : ILocationProvider
{
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultPort = 2947;

    private ConcurrentQueue<Action<LocationService>> _inbox = new();
    private GpsdConnection? _connection;

    public string Host { get; } = host;

    public int Port { get; } = port;

    /// <summary>Receivers report every second; this long without a line counts as a lost connection.</summary>
    public TimeSpan SilenceLimit { get; init; } = TimeSpan.FromSeconds(5);

    public string Description => $"gpsd at {Host}:{Port}";

    public void Start(LocationService service)
    {
        // A fresh inbox: nothing a stopped connection still posts can reach this run.
        _inbox = new ConcurrentQueue<Action<LocationService>>();
        _connection = new GpsdConnection(Host, Port, SilenceLimit, _inbox);
        _connection.Start();
    }

    public void Update(LocationService service)
    {
        // A message may stop the provider (a failure): then the rest is dropped.
        while (_connection is not null && _inbox.TryDequeue(out var message)) message(service);
    }

    public void Stop()
    {
        _connection?.Stop();
        _connection = null;
    }
}
