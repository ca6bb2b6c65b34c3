using System.Collections.Concurrent;
using MemoryWalk.Platform.Physics;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// One running scene: its node tree and the clock, input, log, randomness and resources its
/// components reach through their node. Hosts call <see cref="Step"/> once per frame; several
/// scenes can run side by side.
/// </summary>
public sealed class Scene
{
    private static readonly InputFrame NoInput = new();
    private readonly List<Component> _frameComponents = [];
    private int _treeChanges;
    private int _collectedAt = -1;
    private readonly List<Component> _everyFrame = [];
    private readonly List<Component> _afterUpdates = [];
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly AutoResetEvent _wake = new(false);
    private PhysicsWorld? _physics;
    private Physics2DWorld? _physics2D;

    public Scene(Log? log = null, int? seed = null)
    {
        Log = log ?? new Log(new ConsoleLogSink());
        Random = new RandomSource(seed);
        Root = new SceneNode("Scene", this);
        Services = new SceneServices(this);
        Index = new SceneIndex(Root);
    }

    /// <summary>The scene's root; everything active lies below it.</summary>
    public SceneNode Root { get; }

    public Time Time { get; } = new();

    public Log Log { get; }

    public InputState Input { get; } = new();

    public RandomSource Random { get; }

    public Resources Resources { get; } = new();

    public Screen Screen { get; } = new();

    /// <summary>Scene-wide services (the map SDK's, the canvases' draw order), one of each type.</summary>
    public SceneServices Services { get; }

    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    public Physics2DWorld Physics2D => _physics2D ??= new Physics2DWorld(this);

    internal Scheduler Scheduler { get; } = new();

    internal SceneIndex Index { get; }

    /// <summary>A new node, last child of <paramref name="parent"/> or of the root.</summary>
    public SceneNode CreateNode(string name, SceneNode? parent = null) => (parent ?? Root).AddChild(name);

    /// <summary>The first active node of that name, in tree order.</summary>
    public SceneNode? Find(string name) => Find(Root, name);

    private static SceneNode? Find(SceneNode node, string name)
    {
        foreach (var child in node.ChildList)
        {
            if (!child.ActiveSelf) continue;
            if (child.Name == name) return child;
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The first component of that kind in the scene, in tree order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class => Root.GetComponentInChildren<T>(includeInactive);

    public List<T> FindAll<T>(bool includeInactive = false) where T : class => Root.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first enabled camera flagged main on an active node, in tree order.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? main = null;
            foreach (var camera in Index.Cameras)
            {
                if (camera is not { IsMain: true, Enabled: true } || !Index.ReachesActively(camera.Node)) continue;
                if (main is null || TreeOrder.Compare(camera, main) < 0) main = camera;
            }
            return main;
        }
    }

    /// <summary>
    /// Hands work from any thread to the main thread: it runs at the start of the next frame, after
    /// the input and before every handler, in the order posted.
    /// </summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>
    /// Asks the host, from any thread, for the next frame now rather than at its next turn: what
    /// cannot wait for the frame rate (a reading's first samples) is then seen at once.
    /// </summary>
    public void Wake() => _wake.Set();

    /// <summary>Waits until <see cref="Wake"/> is called or <paramref name="timeout"/> passes; true when woken.</summary>
    public bool WaitForWake(TimeSpan timeout) => _wake.WaitOne(timeout);

    private void RunPosted()
    {
        // Only what was posted before the frame began; work posted meanwhile waits for the next one.
        for (var count = _posted.Count; count > 0 && _posted.TryDequeue(out var action); count--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"Work handed to the main thread failed: {e}");
            }
        }
    }

    /// <summary>Asks the runtime for a full garbage collection.</summary>
    public void RequestGarbageCollection() => GC.Collect();

    /// <summary>
    /// One frame: advance the clock and input, run the work posted from other threads, then
    /// before-first-frame handlers, every-frame handlers, routines, and after-all-updates handlers.
    /// The host draws after this returns.
    /// </summary>
    public void Step(float deltaTime, InputFrame? input = null)
    {
        Time.Advance(deltaTime);
        Input.Apply(input ?? NoInput);
        RunPosted();

        // The lists stand while nothing they are made of changed: most frames only move things.
        if (_collectedAt != _treeChanges)
        {
            _frameComponents.Clear();
            _everyFrame.Clear();
            _afterUpdates.Clear();
            CollectLive(Root);
            _collectedAt = _treeChanges;
        }

        foreach (var c in _frameComponents) Lifecycle.Take(c, LifecycleStep.Start);
        foreach (var c in _everyFrame)
        {
            if (c.LifecycleState == ComponentState.Running) Lifecycle.Call(c, static x => x.OnEveryFrame());
        }
        Scheduler.ResumeDue(this);
        foreach (var c in _afterUpdates)
        {
            if (c.LifecycleState == ComponentState.Running) Lifecycle.Call(c, static x => x.OnAfterUpdates());
        }
        // The frame's lines go out together.
        Log.Flush();
    }

    /// <summary>
    /// Notes a change to what the frame's handler lists are made of: the tree's shape or order, a
    /// node's own activity, a node's components, or a component's lifecycle state.
    /// </summary>
    internal void NoteTreeChange() => _treeChanges++;

    private void CollectLive(SceneNode node)
    {
        foreach (var c in node.ComponentList)
        {
            if (!c.IsLive) continue;
            // Only an active component has its first frame still to start.
            if (c.LifecycleState == ComponentState.Active) _frameComponents.Add(c);
            var (everyFrame, afterUpdates) = c.Handlers ??= FrameHandlers.Of(c);
            if (everyFrame) _everyFrame.Add(c);
            if (afterUpdates) _afterUpdates.Add(c);
        }
        foreach (var child in node.ChildList)
        {
            if (child.ActiveSelf) CollectLive(child);
        }
    }
}
