using System.Numerics;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// The input of the current frame as components read it. As on phones, the first touch also
/// counts as the primary button: a finger tap is a press at the finger's position.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysBefore = [];
    private readonly List<Touch> _touches = [];
    private bool _primaryBefore;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The primary button (or first touch) went down this frame.</summary>
    public bool PrimaryPressed { get; private set; }

    /// <summary>The primary button (or first touch) is down this frame.</summary>
    public bool PrimaryHeld { get; private set; }

    /// <summary>The primary button (or first touch) came up this frame.</summary>
    public bool PrimaryReleased { get; private set; }

    public float Wheel { get; private set; }

    public bool TouchSupported { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>
    /// This frame's touches were made up by the desktop from the mouse (an emulated pinch), not
    /// put down by fingers: no tap test may take them for a press.
    /// </summary>
    public bool TouchesEmulated { get; private set; }

    /// <summary>
    /// Set by a scene that pinches (a raster map): a desktop host then turns the mouse wheel and
    /// Ctrl + drag into an emulated two-finger pinch. Off unless a scene turns it on, so elsewhere
    /// the wheel stays a wheel.
    /// </summary>
    public bool PinchFromMouse { get; set; }

    public Touch GetTouch(int index) => _touches[index];

    public bool IsKeyDown(Key key) => _keysDown.Contains(key);

    public bool WasKeyPressed(Key key) => _keysDown.Contains(key) && !_keysBefore.Contains(key);

    public bool WasKeyReleased(Key key) => !_keysDown.Contains(key) && _keysBefore.Contains(key);

    internal void Apply(InputFrame frame)
    {
        _keysBefore.Clear();
        _keysBefore.UnionWith(_keysDown);
        _keysDown.Clear();
        _keysDown.UnionWith(frame.KeysDown);

        _touches.Clear();
        _touches.AddRange(frame.Touches);
        TouchSupported = frame.TouchSupported;
        TouchesEmulated = frame.TouchesEmulated && _touches.Count > 0;
        Wheel = frame.Wheel;

        var primaryDown = frame.PrimaryDown;
        var pointer = frame.PointerPosition;
        if (_touches.Count > 0 && !frame.TouchesEmulated)
        {
            var first = _touches[0];
            primaryDown |= first.IsDown;
            pointer = first.Position;
        }
        PointerPosition = pointer;
        PrimaryPressed = primaryDown && !_primaryBefore;
        PrimaryReleased = !primaryDown && _primaryBefore;
        PrimaryHeld = primaryDown;
        _primaryBefore = primaryDown;
    }
}
