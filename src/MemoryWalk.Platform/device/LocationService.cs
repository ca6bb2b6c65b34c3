using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// The device's location service as the app's components use it: enabled by the user, started
/// with a desired accuracy, a status, the last reading. Fixes come from the <see cref="provider"/>;
/// while the <see cref="permission"/> is not granted the service counts as not enabled by the user.
/// Put its node before the app's so a fix is there in the frame it arrives.
/// </summary>
public sealed class LocationService : Component
{
    /// <summary>Where fixes come from; none is <c>--location off</c>.</summary>
    public ILocationProvider? provider;

    /// <summary>The fine-location permission; none means nothing needs granting.</summary>
    public LocationPermission? permission;

    private readonly SceneEvent<LocationReading> _updated = new();
    private bool _startWhenAllowed;

    public bool IsEnabledByUser => provider is not null && (permission?.IsGranted ?? true);

    public LocationStatus Status { get; private set; } = LocationStatus.Stopped;

    /// <summary>The latest fix; it stays after a stop.</summary>
    public LocationReading LastData { get; private set; }

    /// <summary>Raised on the main thread for every fix, in the order they came.</summary>
    public event Action<LocationReading> Updated { add => _updated.Add(value); remove => _updated.Remove(value); }

    /// <summary>
    /// Switches the service on. Desktop providers have one accuracy each, so
    /// <paramref name="desiredAccuracy"/> is only a wish. Every fix counts, however near the last:
    /// a visitor who stops a few metres from a site must still be seen there.
    /// Not enabled by the user: the status becomes failed.
    /// </summary>
    public void Start(float desiredAccuracy = 10f)
    {
        if (Status is LocationStatus.Initializing or LocationStatus.Running) return;
        if (!IsEnabledByUser)
        {
            Status = LocationStatus.Failed;
            return;
        }
        Status = LocationStatus.Initializing;
        provider!.Start(this);
    }

    /// <summary>
    /// Switches the service on as soon as the user lets it run: now if they do, else when they
    /// allow it (a refusal leaves it waiting for the next answer). A service that failed stays so.
    /// </summary>
    public void StartWhenAllowed()
    {
        if (_startWhenAllowed) return;
        _startWhenAllowed = true;
        if (permission is not null) permission.Answered += _ => StartIfAllowed();
        StartIfAllowed();
    }

    private void StartIfAllowed()
    {
        if (IsEnabledByUser && Status == LocationStatus.Stopped) Start();
    }

    public void Stop()
    {
        if (Status is LocationStatus.Initializing or LocationStatus.Running) provider!.Stop();
        Status = LocationStatus.Stopped;
    }

    /// <summary>A provider's fix; the first one after a start makes the service running.</summary>
    internal void Report(LocationReading reading)
    {
        if (Status is not (LocationStatus.Initializing or LocationStatus.Running)) return;
        LastData = reading;
        Status = LocationStatus.Running;
        _updated.Raise(reading);
    }

    /// <summary>A provider that cannot go on: logged as an error, and the service has failed.</summary>
    internal void Fail(string reason)
    {
        if (Status is not (LocationStatus.Initializing or LocationStatus.Running)) return;
        Log.Error($"Location service failed: {reason}");
        provider!.Stop();
        Status = LocationStatus.Failed;
    }

    protected internal override void OnEveryFrame()
    {
        if (Status is LocationStatus.Initializing or LocationStatus.Running) provider!.Update(this);
    }

    protected internal override void OnDestroyed() => Stop();
}
