using System.Collections;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// A behaviour on a scene node. The engine calls its handlers in this order: created (once, at the
/// node's first activation), became active, before first frame (once, at the start of the next
/// frame), every frame, after all per-frame updates, became inactive, destroyed (once).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The node this component is on; set when it is added.</summary>
    public SceneNode Node { get; internal set; } = null!;

    public Transform Transform => Node.Transform;

    public string Name => Node.Name;

    /// <summary>A disabled component keeps its node but gets no activation or per-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsDestroyed => LifecycleState == ComponentState.Destroyed;

    /// <summary>The node is active in hierarchy and this component is enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Node.ActiveInHierarchy;

    internal ComponentState LifecycleState { get; set; }

    /// <summary>Between its became-active and became-inactive handlers.</summary>
    internal bool IsLive => LifecycleState is ComponentState.Active or ComponentState.Running;

    internal List<Routine> Routines { get; private set; } = [];

    /// <summary>Which per-frame handlers its kind has (<see cref="FrameHandlers"/>), noted at its first frame: the scene asks every frame.</summary>
    internal (bool EveryFrame, bool AfterUpdates)? Handlers { get; set; }

    /// <summary>The scene the node belongs to; components only run inside one.</summary>
    public Scene Scene => Node.Scene ?? throw new InvalidOperationException($"{Node.Name} is not part of a scene.");

    protected Time Time => Scene.Time;

    protected Log Log => Scene.Log;

    protected InputState Input => Scene.Input;

    protected RandomSource Random => Scene.Random;

    protected internal virtual void OnCreated() { }

    protected internal virtual void OnBecameActive() { }

    protected internal virtual void OnBeforeFirstFrame() { }

    protected internal virtual void OnEveryFrame() { }

    protected internal virtual void OnAfterUpdates() { }

    protected internal virtual void OnBecameInactive() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// Starts a timed routine owned by this component. Its first step runs inside this call. On an
    /// inactive node nothing runs: a warning is logged and the returned routine is already done.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps) => Routine.Start(this, steps, isInvocation: false);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this)) routine.Stop();
    }

    /// <summary>Stops every timed routine of this component (delayed invocations stay).</summary>
    public void StopAllRoutines()
    {
        foreach (var r in Routines.ToArray())
        {
            if (!r.IsInvocation) r.Stop();
        }
    }

    /// <summary>Calls <paramref name="action"/> once, <paramref name="seconds"/> from now.</summary>
    public void InvokeLater(Action action, float seconds) => Routine.Start(this, Delay(action, seconds), isInvocation: true);

    /// <summary>Cancels the pending delayed invocations of this component.</summary>
    public void CancelInvokes()
    {
        foreach (var r in Routines.ToArray())
        {
            if (r.IsInvocation) r.Stop();
        }
    }

    /// <summary>Removes this component from its node: deactivation and destruction handlers run.</summary>
    public void Destroy() => Lifecycle.DestroyComponent(this);

    private static IEnumerator Delay(Action action, float seconds)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    /// <summary>Resets engine bookkeeping on a fresh copy made from a template.</summary>
    internal void ResetForCopy(SceneNode node)
    {
        Node = node;
        LifecycleState = ComponentState.New;
        Routines = [];
    }
}
