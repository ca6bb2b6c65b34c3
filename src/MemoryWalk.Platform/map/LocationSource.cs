using MemoryWalk.Platform.Device;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// The device position as the map delivers it: the last fix of the location service it follows.
/// Each frame sees one snapshot, taken at the first read in that frame, so every reader in a frame
/// agrees: <see cref="IsPositionUpdated"/> is true in the frame that first sees a new fix and false
/// in later frames until the next one. Until it follows a service, the service counts as off.
/// </summary>
public sealed class LocationSource
{
    private readonly Func<long> _frame;
    private LocationReading? _arrived;
    private LocationReading? _fix;
    private long _snapshotFrame = -1;
    private long _fixFrame = -1;
    private bool _enabled;

    public LocationSource(Func<long> frame) => _frame = frame;

    /// <summary>The service it follows; none until the map starts one.</summary>
    public LocationService? Service { get; private set; }

    /// <summary>The position of the latest fix, (0, 0) before the first.</summary>
    public LatLon CurrentPosition => Snapshot()._fix?.Position ?? default;

    /// <summary>The latest fix's horizontal accuracy in metres, 0 before the first.</summary>
    public double HorizontalAccuracy => Snapshot()._fix?.HorizontalAccuracy ?? 0;

    /// <summary>The device's location service is on (permission granted and started).</summary>
    public bool IsServiceEnabled => Snapshot()._enabled;

    /// <summary>The latest fix brought a new position, in this frame.</summary>
    public bool IsPositionUpdated => Snapshot()._fixFrame == _frame();

    /// <summary>True once any fix has arrived.</summary>
    public bool HasFix => Snapshot()._fix is not null;

    /// <summary>
    /// Keeps the fixes of <paramref name="service"/> and starts it as soon as the user lets it run.
    /// A source follows one service: later calls change nothing.
    /// </summary>
    public void Follow(LocationService service)
    {
        if (Service is not null) return;
        Service = service;
        // Started already by another part of the scene, it has a fix to give at once.
        if (service.Status == LocationStatus.Running || service.LastData.Timestamp != 0) _arrived = service.LastData;
        service.Updated += reading => _arrived = reading;
        service.StartWhenAllowed();
    }

    /// <summary>Takes this frame's snapshot if no read has yet; the map calls it every frame so unread fixes age too.</summary>
    public LocationSource Snapshot()
    {
        var frame = _frame();
        if (frame == _snapshotFrame) return this;
        _snapshotFrame = frame;
        _enabled = Service?.Status is LocationStatus.Initializing or LocationStatus.Running;
        // A reading stamped with the time of the one before is that fix again.
        if (_enabled && _arrived is { } arrived && arrived.Timestamp != _fix?.Timestamp)
        {
            _fix = arrived;
            _fixFrame = frame;
        }
        return this;
    }
}
