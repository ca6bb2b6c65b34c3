using MemoryWalk.Platform.Map;

namespace MemoryWalk.Platform.Device;

/// <summary><c>--location fixed:LAT,LON</c>: one fix, at start, and then nothing.</summary>
public sealed class FixedLocationProvider(LatLon position) : ILocationProvider
{
    private const float Accuracy = 1;

    public LatLon Position { get; } = position;

    public string Description => $"a fixed position at {Position}";

    public void Start(LocationService service) =>
        service.Report(new LocationReading(Position.Latitude, Position.Longitude, 0, Accuracy, LocationReading.UnixSeconds(DateTimeOffset.UtcNow)));

    public void Update(LocationService service) { }

    public void Stop() { }
}
