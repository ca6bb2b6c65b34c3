using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Scenes.Tour;

/// <summary>Points the simulated walker's walk-to-target key at the tour's current target.</summary>
public sealed class WalkerHeadsForTarget : Component
{
    private LocationService? _service;

    protected override void OnBecameActive() => _service ??= Scene.FindFirst<LocationService>();

    // Every frame, not only on entering the map: a new target is cheap to follow and never missed.
    protected override void OnEveryFrame()
    {
        if (_service?.provider is SimulatedWalker walker)
        {
            walker.Target = new LatLon(Locations.targetLocation.latitude, Locations.targetLocation.longitude);
        }
    }
}
