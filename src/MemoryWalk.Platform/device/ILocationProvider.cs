namespace MemoryWalk.Platform.Device;

/// <summary>
/// Where the location service's fixes come from (<c>--location</c>). The service calls it on the
/// main thread only; a provider that works on other threads hands its fixes over through the
/// scene's post queue.
/// </summary>
public interface ILocationProvider
{
    /// <summary>What it is, for messages: "gpsd at 127.0.0.1:2947".</summary>
    string Description { get; }

    void Start(LocationService service);

    /// <summary>Once a frame while started: report what has arrived through the service.</summary>
    void Update(LocationService service);

    void Stop();
}
