using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.TestSupport;

/// <summary>
/// A receiver the test moves by hand, behind a location service of its own: each fix is a new
/// reading, reported at once while the service runs; one given before the start is reported then.
/// </summary>
public sealed class FakeLocationProvider : ILocationProvider
{
    private LatLon? _position;
    private double _accuracy;
    private double _clock;
    private bool _started;

    private FakeLocationProvider(LocationService service) => Service = service;

    public LocationService Service { get; }

    public string Description => "a receiver moved by the test";

    /// <summary>The service and its receiver on a node of their own; put it before the app's nodes, as the device services go.</summary>
    public static FakeLocationProvider AddTo(Scene scene)
    {
        var service = scene.CreateNode("Fake Location").AddComponent<LocationService>();
        var provider = new FakeLocationProvider(service);
        service.provider = provider;
        return provider;
    }

    public void Fix(LatLon position, double accuracy = 5)
    {
        (_position, _accuracy) = (position, accuracy);
        if (_started) Report();
    }

    /// <summary>The visitor switches the location off.</summary>
    public void SwitchOff() => Service.Stop();

    public void Start(LocationService service)
    {
        _started = true;
        if (_position is not null) Report();
    }

    public void Update(LocationService service) { }

    public void Stop() => _started = false;

    private void Report()
    {
        var position = _position!.Value;
        Service.Report(new LocationReading(position.Latitude, position.Longitude, 0, (float)_accuracy, ++_clock));
    }
}
