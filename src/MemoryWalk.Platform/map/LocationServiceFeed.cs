using MemoryWalk.Platform.Device;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// Feeds a location source from the device's location service, starting the service once the
/// user lets it run (a permission granted later starts it then). Every fix counts, however near
/// the last: a visitor who stops a few metres from a site must still be seen there.
/// </summary>
public sealed class LocationServiceFeed(LocationService service) : ILocationFeed
{
    public bool IsEnabled
    {
        get
        {
            if (!service.IsEnabledByUser) return false;
            if (service.Status == LocationStatus.Stopped) service.Start(desiredAccuracy: 10, updateDistance: 0);
            return service.Status != LocationStatus.Failed;
        }
    }

    public LocationFix? Latest =>
        service.Status == LocationStatus.Running || service.LastData.Timestamp != 0
            ? new LocationFix(service.LastData.Position, service.LastData.Timestamp, service.LastData.HorizontalAccuracy)
            : null;
}
