using MemoryWalk.Platform.Map;

namespace MemoryWalk.Platform.Device;

/// <summary><c>--location fixed:LAT,LON</c>: a receiver that stays put, reporting its fix at start and once a second after.</summary>
public sealed class FixedLocationProvider(LatLon position) : ILocationProvider
{
    private const float Accuracy = 1;

    private readonly FixTimer _fixes = new();
    private double _startedAt;
    private double _startedAtUnix;

    public LatLon Position { get; } = position;

    public string Description => $"a fixed position at {Position}";

    public void Start(LocationService service)
    {
        _startedAt = service.Scene.Time.Now;
        _startedAtUnix = LocationReading.UnixSeconds(DateTimeOffset.UtcNow);
        _fixes.Start(_startedAt, firstAtOnce: false);
        Report(service, _startedAtUnix);
    }

    public void Update(LocationService service)
    {
        var time = service.Scene.Time;
        if (_fixes.Tick(time.Now)) Report(service, _startedAtUnix + (time.Now - _startedAt));
    }

    public void Stop() { }

    private void Report(LocationService service, double timestamp) =>
        service.Report(new LocationReading(Position.Latitude, Position.Longitude, 0, Accuracy, timestamp));
}
