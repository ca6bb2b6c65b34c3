using System.Collections;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// A timed routine: a C# iterator stepped by the frame loop. A step may yield null (next frame),
/// <see cref="WaitSeconds"/>, <see cref="WaitUntil"/>, another iterator (run nested, resuming
/// here when it ends) or a <see cref="Routine"/> (resume once it is done).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;
    private double _resumeAt;
    private long _steppedInFrame = -1;

    private Routine(Component owner, bool isInvocation)
    {
        Owner = owner;
        IsInvocation = isInvocation;
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal bool IsInvocation { get; }

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        Owner.Routines.Remove(this);
    }

    internal static Routine Start(Component owner, IEnumerator steps, bool isInvocation)
    {
        var routine = new Routine(owner, isInvocation);
        var scene = owner.Node?.Scene;
        if (scene is null || owner.IsDestroyed || !owner.Node!.ActiveInHierarchy)
        {
            scene?.Log.Warning($"Routine couldn't be started because the node '{owner.Node?.Name}' is inactive.");
            routine.IsDone = true;
            return routine;
        }
        owner.Routines.Add(routine);
        scene.Scheduler.Add(routine);
        routine._stack.Push(steps);
        routine.Advance(scene);
        return routine;
    }

    /// <summary>True when the thing the routine waits on lets it go on in this frame.</summary>
    internal bool IsDue(Scene scene) => _steppedInFrame != scene.Time.FrameCount && _waitingOn switch
    {
        null => true,
        // Waits are written as float seconds; absorb their rounding so 1.7 s at 60 Hz is frame 102, not 103.
        WaitSeconds => scene.Time.Now >= _resumeAt - 1e-5,
        WaitUntil until => until.Condition(),
        Routine other => other.IsDone,
        _ => true,
    };

    /// <summary>Runs steps until one yields something to wait on, or the routine ends.</summary>
    internal void Advance(Scene scene)
    {
        _steppedInFrame = scene.Time.FrameCount;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                scene.Log.Error($"Routine of {Owner.GetType().Name} on '{Owner.Node.Name}' failed: {e}");
                Stop();
                return;
            }
            if (IsDone) return;
            if (!more)
            {
                _stack.Pop();
                _waitingOn = null;
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitSeconds wait:
                    _waitingOn = wait;
                    _resumeAt = scene.Time.Now + wait.Seconds;
                    return;
                default:
                    _waitingOn = top.Current;
                    return;
            }
        }
        if (!IsDone) Stop();
    }
}
