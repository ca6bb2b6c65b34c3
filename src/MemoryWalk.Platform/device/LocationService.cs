using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// The device's location service as the app's components use it: enabled by the user, started
/// with a desired accuracy and an update distance, a status, the last reading. Fixes come from
/// the <see cref="provider"/>; while the <see cref="permission"/> is not granted the service counts
/// as not enabled by the user. Put its node before the app's so a fix is there in the frame it
/// arrives.
/// </summary>
public sealed class LocationService : Component
{
    /// <summary>Where fixes come from; none is <c>--location off</c>.</summary>
    public ILocationProvider? provider;

    /// <summary>The fine-location permission; none means nothing needs granting.</summary>
    public LocationPermission? permission;

    private readonly SceneEvent<LocationReading> _updated = new();
    private double _updateDistance;

    public bool IsEnabledByUser => provider is not null && (permission?.IsGranted ?? true);

    public LocationStatus Status { get; private set; } = LocationStatus.Stopped;

    /// <summary>The latest fix that was let through; it stays after a stop.</summary>
    public LocationReading LastData { get; private set; }

    /// <summary>Raised on the main thread for every fix let through, in the order they came.</summary>
    public event Action<LocationReading> Updated { add => _updated.Add(value); remove => _updated.Remove(value); }

    /// <summary>
    /// Switches the service on. Desktop providers have one accuracy each, so
    /// <paramref name="desiredAccuracy"/> is only a wish; a fix less than
    /// <paramref name="updateDistance"/> metres from the last one is not let through.
    /// Not enabled by the user: the status becomes failed.
    /// </summary>
    public void Start(float desiredAccuracy = 10f, float updateDistance = 10f)
    {
        if (Status is LocationStatus.Initializing or LocationStatus.Running) return;
        if (!IsEnabledByUser)
        {
            Status = LocationStatus.Failed;
            return;
        }
        _updateDistance = Math.Max(0, updateDistance);
        Status = LocationStatus.Initializing;
        provider!.Start(this);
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
        if (Status == LocationStatus.Running && Geodesy.Metres(LastData.Position, reading.Position) < _updateDistance) return;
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
