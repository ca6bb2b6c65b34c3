namespace MemoryWalk.Platform.Engine;

/// <summary>The scene's running routines, resumed once per frame in the order they were started.</summary>
internal sealed class Scheduler
{
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _snapshot = [];

    public int Count => _routines.Count;

    public void Add(Routine routine) => _routines.Add(routine);

    public void ResumeDue(Scene scene)
    {
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        foreach (var routine in _snapshot)
        {
            if (!routine.IsDone && routine.IsDue(scene)) routine.Advance(scene);
        }
        _routines.RemoveAll(r => r.IsDone);
    }
}
