using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Tests.Engine;

/// <summary>Records every handler call as "node.handler" into a shared journal.</summary>
internal sealed class Probe : Component
{
    public List<string> journal = [];

    public Action? onActivate;

    private void Note(string what) => journal.Add($"{Node.Name}.{what}");

    protected internal override void OnCreated() => Note("created");

    protected internal override void OnBecameActive()
    {
        Note("active");
        onActivate?.Invoke();
    }

    protected internal override void OnBeforeFirstFrame() => Note("start");

    protected internal override void OnEveryFrame() => Note("frame");

    protected internal override void OnAfterUpdates() => Note("late");

    protected internal override void OnBecameInactive() => Note("inactive");

    protected internal override void OnDestroyed() => Note("destroyed");
}
