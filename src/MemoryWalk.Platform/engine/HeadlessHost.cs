using System.Numerics;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// Runs a scene's frames with no window: a fixed step in virtual time and input scripted by the
/// caller. Tests and benchmarks drive scenes through this; the frame loop is the one a window runs.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Backend _backend = new();

    public HeadlessHost(Scene? scene = null, float step = 1f / 60f, int width = Screen.DefaultWidth, int height = Screen.DefaultHeight)
    {
        Scene = scene ?? new Scene(new Log(Capture));
        Step = step;
        Loop = new FrameLoop(_backend);
        Resize(width, height);
    }

    public Scene Scene { get; }

    /// <summary>Every log line of a scene this host made itself.</summary>
    public LogCapture Capture { get; } = new();

    public float Step { get; set; }

    public FrameLoop Loop { get; }

    /// <summary>Runs one frame with the input scripted so far; the wheel is spent by that frame.</summary>
    public void Frame() => Loop.Step(Scene, Step);

    /// <summary>Runs frames of <see cref="Step"/> until <paramref name="frameLimit"/> or <see cref="FrameLoop.Stop"/>.</summary>
    public void Run(int frameLimit) => Loop.Run(Scene, frameLimit, Step);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of virtual time have passed.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step - 1e-4f));

    public void MoveTo(Vector2 position)
    {
        _backend.Script.PointerPosition = position;
        _backend.Script.PointerInWindow = true;
    }

    /// <summary>The mouse leaves the window (where it is still seen, at its last place in it).</summary>
    public void MoveOutside() => _backend.Script.PointerInWindow = false;

    public void PressAt(Vector2 position)
    {
        MoveTo(position);
        _backend.Script.PrimaryDown = true;
    }

    public void Release() => _backend.Script.PrimaryDown = false;

    /// <summary>A press at a point in one frame and its release in the next.</summary>
    public void ClickAt(Vector2 position)
    {
        PressAt(position);
        Frame();
        Release();
        Frame();
    }

    /// <summary>
    /// A quick click: press and release both come before the next frame, as a touchpad's tap
    /// does; <paramref name="times"/> of them for a double click.
    /// </summary>
    public void TapAt(Vector2 position, int times = 1)
    {
        MoveTo(position);
        for (var i = 0; i < times; i++) _backend.Script.PrimaryChanges.AddRange([true, false]);
    }

    public void Wheel(float amount) => _backend.Script.Wheel = amount;

    /// <summary>A key pressed and let go before the next frame.</summary>
    public void KeyTap(Key key) => _backend.Script.KeysPressed.Add(key);

    public void KeyDown(Key key) => _backend.Script.KeysDown.Add(key);

    public void KeyUp(Key key) => _backend.Script.KeysDown.Remove(key);

    /// <summary>Puts fingers down (or moves them) to these positions from the next frame on; phases follow.</summary>
    public void Fingers(params (int Id, Vector2 Position)[] fingers)
    {
        _backend.Script.TouchSupported = true;
        _backend.Fingers.Clear();
        _backend.Fingers.AddRange(fingers);
    }

    public void Resize(int width, int height)
    {
        (_backend.Width, _backend.Height) = (width, height);
        Scene.Screen.Resize(width, height);
    }

    /// <summary>
    /// Hands each frame a copy of the input scripted so far, so a frame's own script (the demo)
    /// lasts that frame only, as it does over a window's polled input; presents nothing.
    /// </summary>
    private sealed class Backend : IFrameBackend
    {
        private readonly InputFrame _frame = new();
        private readonly TouchTracker _touches = new();

        public InputFrame Script { get; } = new();

        public List<(int Id, Vector2 Position)> Fingers { get; } = [];

        public bool CloseRequested => false;

        public float FrameTime => 0;

        public int Width { get; set; }

        public int Height { get; set; }

        public InputFrame PollInput(Scene scene)
        {
            _frame.PointerPosition = Script.PointerPosition;
            _frame.PointerInWindow = Script.PointerInWindow;
            _frame.PrimaryDown = Script.PrimaryDown;
            // Events happen once: the next frame has its own.
            _frame.PrimaryChanges.Clear();
            _frame.PrimaryChanges.AddRange(Script.PrimaryChanges);
            Script.PrimaryChanges.Clear();
            _frame.Wheel = Script.Wheel;
            Script.Wheel = 0;
            _frame.TouchSupported = Script.TouchSupported;
            _frame.TouchesEmulated = false;
            _frame.Touches.Clear();
            if (Fingers.Count > 0 || Script.TouchSupported) _frame.Touches.AddRange(_touches.Track(Fingers));
            _frame.KeysDown.Clear();
            _frame.KeysDown.UnionWith(Script.KeysDown);
            _frame.KeysPressed.Clear();
            _frame.KeysPressed.UnionWith(Script.KeysPressed);
            Script.KeysPressed.Clear();
            return _frame;
        }

        public void Present(Scene scene, bool mayBeLast)
        {
        }
    }
}
