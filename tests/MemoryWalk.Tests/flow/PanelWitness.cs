using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Tests.Flow;

/// <summary>Writes "name on" and "name off" to the scene's log as its panel is switched, so tests see the switching order among the other lines.</summary>
internal sealed class PanelWitness : Component
{
    protected override void OnBecameActive() => Log.Info($"{Name} on");

    protected override void OnBecameInactive() => Log.Info($"{Name} off");
}
