using System.Numerics;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// The input of the current frame as components read it. As on phones, the first touch also
/// counts as the primary button: a finger tap is a press at the finger's position. A click that
/// came and went between two frames is a press and a release in the same frame; a frame gives at
/// most one press followed by one release, and what came after waits for the next frame, so a
/// double click is two clicks in two frames.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysBefore = [];
    private readonly HashSet<Key> _keysTapped = [];
    private readonly List<Touch> _touches = [];
    private readonly List<bool> _primaryToCome = [];
    private bool _primaryBefore;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The pointer is over the window; outside it, it points at nothing of ours.</summary>
    public bool PointerInWindow { get; private set; } = true;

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

    /// <summary>The key went down this frame, or went down and up again since the last one.</summary>
    public bool WasKeyPressed(Key key) => (_keysDown.Contains(key) && !_keysBefore.Contains(key)) || _keysTapped.Contains(key);

    public bool WasKeyReleased(Key key) => !_keysDown.Contains(key) && (_keysBefore.Contains(key) || _keysTapped.Contains(key));

    internal void Apply(InputFrame frame)
    {
        _keysBefore.Clear();
        _keysBefore.UnionWith(_keysDown);
        _keysDown.Clear();
        _keysDown.UnionWith(frame.KeysDown);
        _keysTapped.Clear();
        _keysTapped.UnionWith(frame.KeysPressed);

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
        PointerInWindow = frame.PointerInWindow;
        ApplyPrimary(frame.PrimaryChanges, primaryDown);
    }

    private void ApplyPrimary(List<bool> changes, bool downNow)
    {
        _primaryToCome.AddRange(changes);
        // A level that the recorded changes do not lead to (a host that records none) is a change too.
        if ((_primaryToCome.Count > 0 ? _primaryToCome[^1] : _primaryBefore) != downNow) _primaryToCome.Add(downNow);

        var held = _primaryBefore;
        var taken = Skip(0, held);
        PrimaryPressed = taken < _primaryToCome.Count && !held;
        if (PrimaryPressed) taken = Skip(taken + 1, held = true);
        PrimaryReleased = taken < _primaryToCome.Count && held;
        if (PrimaryReleased)
        {
            held = false;
            taken++;
        }
        _primaryToCome.RemoveRange(0, taken);
        PrimaryHeld = held;
        _primaryBefore = held;
    }

    /// <summary>Past the changes from <paramref name="at"/> on that leave the button as it is.</summary>
    private int Skip(int at, bool held)
    {
        while (at < _primaryToCome.Count && _primaryToCome[at] == held) at++;
        return at;
    }
}
