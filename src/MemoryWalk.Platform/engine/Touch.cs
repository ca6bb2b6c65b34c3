using System.Numerics;

namespace MemoryWalk.Platform.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen this frame; positions in pixels from the top-left corner.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position, Vector2 Delta)
{
    public bool IsDown => Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
}

/// <summary>
/// Gives raw finger positions their phases and deltas by comparing with the previous frame, so a
/// backend that only sees points down now (or a pinch made up from the mouse) reports real phases.
/// </summary>
public sealed class TouchTracker
{
    private Dictionary<int, Vector2> _previous = [];

    public List<Touch> Track(IReadOnlyList<(int Id, Vector2 Position)> down)
    {
        var touches = new List<Touch>(down.Count + _previous.Count);
        var now = new Dictionary<int, Vector2>(down.Count);
        foreach (var (id, position) in down)
        {
            now[id] = position;
            if (_previous.TryGetValue(id, out var before))
            {
                var delta = position - before;
                touches.Add(new Touch(id, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, position, delta));
            }
            else
            {
                touches.Add(new Touch(id, TouchPhase.Began, position, Vector2.Zero));
            }
        }
        foreach (var (id, position) in _previous)
        {
            if (!now.ContainsKey(id)) touches.Add(new Touch(id, TouchPhase.Ended, position, Vector2.Zero));
        }
        _previous = now;
        return touches;
    }
}
