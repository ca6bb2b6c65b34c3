using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Scenes.Tour;

/// <summary>Points the simulated walker's walk-to-target key at the tour's current target.</summary>
public sealed class WalkerHeadsForTarget : Component
{
    private LocationService? _service;

    // At once on entering the map, so the key works in the very next frame, and again whenever the target changes.
    protected override void OnBecameActive()
    {
        _service ??= Scene.FindFirst<LocationService>();
        Aim();
        Flow.Tour.Of(Scene).TargetChanged += Aim;
    }

    protected override void OnBecameInactive() => Flow.Tour.Of(Scene).TargetChanged -= Aim;

    private void Aim()
    {
        if (_service?.provider is SimulatedWalker walker)
        {
            var target = Flow.Tour.Of(Scene).Target;
            walker.Target = new LatLon(target.latitude, target.longitude);
        }
    }
}
