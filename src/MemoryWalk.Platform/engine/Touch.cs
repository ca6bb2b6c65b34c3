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
    private readonly List<Touch> _touches = [];
    private Dictionary<int, Vector2> _previous = [];
    private Dictionary<int, Vector2> _now = [];

    /// <summary>This frame's touches; the list is reused by the next call, so take them at once.</summary>
    public List<Touch> Track(IReadOnlyList<(int Id, Vector2 Position)> down)
    {
        _touches.Clear();
        _now.Clear();
        foreach (var (id, position) in down)
        {
            _now[id] = position;
            if (_previous.TryGetValue(id, out var before))
            {
                var delta = position - before;
                _touches.Add(new Touch(id, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, position, delta));
            }
            else
            {
                _touches.Add(new Touch(id, TouchPhase.Began, position, Vector2.Zero));
            }
        }
        foreach (var (id, position) in _previous)
        {
            if (!_now.ContainsKey(id)) _touches.Add(new Touch(id, TouchPhase.Ended, position, Vector2.Zero));
        }
        (_previous, _now) = (_now, _previous);
        return _touches;
    }
}
