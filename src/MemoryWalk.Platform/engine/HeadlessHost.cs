using System.Numerics;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// Runs a scene's frames with no window: a fixed step in virtual time and input scripted by the
/// caller. Tests and benchmarks drive scenes through this; the frame loop is the same as on screen.
/// </summary>
public sealed class HeadlessHost
{
    private readonly InputFrame _input = new();
    private readonly TouchTracker _touches = new();
    private readonly List<(int Id, Vector2 Position)> _fingers = [];

    public HeadlessHost(Scene? scene = null, float step = 1f / 60f, int width = Screen.DefaultWidth, int height = Screen.DefaultHeight)
    {
        Scene = scene ?? new Scene(new Log(Capture));
        Step = step;
        Scene.Screen.Resize(width, height);
    }

    public Scene Scene { get; }

    /// <summary>Every log line of a scene this host made itself.</summary>
    public LogCapture Capture { get; } = new();

    public float Step { get; set; }

    /// <summary>Runs one frame with the input scripted so far; the wheel is spent by that frame.</summary>
    public void Frame()
    {
        _input.Touches.Clear();
        if (_fingers.Count > 0 || _input.TouchSupported) _input.Touches.AddRange(_touches.Track(_fingers));
        Scene.Step(Step, _input);
        _input.Wheel = 0;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of virtual time have passed.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Step - 1e-4f));

    public void MoveTo(Vector2 position) => _input.PointerPosition = position;

    public void PressAt(Vector2 position)
    {
        _input.PointerPosition = position;
        _input.PrimaryDown = true;
    }

    public void Release() => _input.PrimaryDown = false;

    /// <summary>A press at a point in one frame and its release in the next.</summary>
    public void ClickAt(Vector2 position)
    {
        PressAt(position);
        Frame();
        Release();
        Frame();
    }

    public void Wheel(float amount) => _input.Wheel = amount;

    public void KeyDown(Key key) => _input.KeysDown.Add(key);

    public void KeyUp(Key key) => _input.KeysDown.Remove(key);

    /// <summary>Puts fingers down (or moves them) to these positions from the next frame on; phases follow.</summary>
    public void Fingers(params (int Id, Vector2 Position)[] fingers)
    {
        _input.TouchSupported = true;
        _fingers.Clear();
        _fingers.AddRange(fingers);
    }

    public void Resize(int width, int height) => Scene.Screen.Resize(width, height);
}
