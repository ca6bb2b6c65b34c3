namespace MemoryWalk.Platform.Map;

/// <summary>
/// The device position as the map delivers it. Each frame sees one snapshot of the feed, taken at
/// the first read in that frame, so every reader in a frame agrees: <see cref="IsPositionUpdated"/>
/// is true in the frame that first sees a new fix and false in later frames until the next one.
/// </summary>
public sealed class LocationSource
{
    private readonly Func<long> _frame;
    private long _snapshotFrame = -1;
    private long _fixFrame = -1;
    private double? _seenTimestamp;
    private LocationFix? _fix;
    private bool _enabled;

    public LocationSource(Func<long> frame, ILocationFeed? feed = null)
    {
        _frame = frame;
        Feed = feed;
    }

    /// <summary>Where readings come from; none means the service counts as off.</summary>
    public ILocationFeed? Feed { get; set; }

    /// <summary>Asked for a feed while there is none (the scene's location service, once it has one).</summary>
    public Func<ILocationFeed?>? FindFeed { get; set; }

    /// <summary>The position of the latest fix, (0, 0) before the first.</summary>
    public LatLon CurrentPosition => Snapshot()._fix?.Position ?? default;

    /// <summary>The latest fix's horizontal accuracy in metres, 0 before the first.</summary>
    public double HorizontalAccuracy => Snapshot()._fix?.HorizontalAccuracy ?? 0;

    /// <summary>The device's location service is on and permission is granted.</summary>
    public bool IsServiceEnabled => Snapshot()._enabled;

    /// <summary>The latest fix brought a new position, in this frame.</summary>
    public bool IsPositionUpdated => Snapshot()._fixFrame == _frame();

    /// <summary>True once any fix has arrived.</summary>
    public bool HasFix => Snapshot()._fix is not null;

    /// <summary>Takes this frame's snapshot if no read has yet; the map calls it every frame so unread fixes age too.</summary>
    public LocationSource Snapshot()
    {
        var frame = _frame();
        if (frame == _snapshotFrame) return this;
        _snapshotFrame = frame;
        Feed ??= FindFeed?.Invoke();
        _enabled = Feed?.IsEnabled ?? false;
        if (_enabled && Feed?.Latest is { } latest && latest.Timestamp != _seenTimestamp)
        {
            _seenTimestamp = latest.Timestamp;
            _fix = latest;
            _fixFrame = frame;
        }
        return this;
    }
}
