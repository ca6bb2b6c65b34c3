namespace MemoryWalk.Platform.Device;

/// <summary>
/// <c>--location gpsd[:HOST:PORT]</c>: a real receiver through gpsd's JSON protocol. TPV reports
/// with a 2D or 3D fix become fixes; the socket work runs on a worker (<see cref="GpsdConnection"/>)
/// and what it has to say reaches the service in order, through the scene's post queue.
/// </summary>
public sealed class GpsdLocationProvider(string host = GpsdLocationProvider.DefaultHost, int port = GpsdLocationProvider.DefaultPort) : ILocationProvider
{
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultPort = 2947;

    private GpsdConnection? _connection;

    public string Host { get; } = host;

    public int Port { get; } = port;

    /// <summary>Receivers report every second; this long without a line counts as a lost connection.</summary>
    public TimeSpan SilenceLimit { get; init; } = TimeSpan.FromSeconds(5);

    public string Description => $"gpsd at {Host}:{Port}";

    public void Start(LocationService service)
    {
        var scene = service.Scene;
        GpsdConnection? connection = null;
        // Only the running connection is heard: what a stopped one had posted is dropped, and a
        // message that stops the provider (a failure) silences the rest.
        connection = new GpsdConnection(Host, Port, SilenceLimit, message => scene.Post(() =>
        {
            if (ReferenceEquals(_connection, connection)) message(service);
        }));
        _connection = connection;
        connection.Start();
    }

    // What the connection has to say arrives through the scene's post queue, before this call.
    public void Update(LocationService service) { }

    public void Stop()
    {
        _connection?.Stop();
        _connection = null;
    }
}
