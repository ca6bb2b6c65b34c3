using System.Numerics;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// Makes a two-finger pinch out of a mouse, for code written against touch screens. Turning the
/// wheel spreads (away from you: up) or closes two fingers around the pointer; the pinch lifts a few
/// frames after the wheel stops. Ctrl + primary drag puts two fingers either side of the press point
/// and moves them mirrored with the pointer, so dragging right spreads them; the button itself is
/// hidden from the scene until it is released, so the drag is not also a press.
/// </summary>
public sealed class PinchEmulator
{
    private readonly TouchTracker _tracker = new();
    private readonly List<(int Id, Vector2 Position)> _fingers = new(2);
    private Gesture _gesture;
    private Vector2 _center;
    private float _halfSpread;
    private float _pendingWheel;
    private int _idleFrames;
    private bool _primaryBefore;
    private bool _hidingPrimary;

    private enum Gesture { None, Wheel, Drag }

    /// <summary>Half the distance between the fingers when a pinch begins, in pixels.</summary>
    public float StartHalfSpread { get; set; } = 60f;

    /// <summary>How much one wheel notch multiplies the distance between the fingers.</summary>
    public float WheelFactor { get; set; } = 1.25f;

    /// <summary>Frames without wheel movement after which the wheel's pinch lifts.</summary>
    public int WheelIdleFrames { get; set; } = 6;

    public bool IsActive => _gesture != Gesture.None;

    /// <summary>
    /// Adds this frame's emulated touches to a frame that holds the mouse as polled (and no real
    /// touches), marks them emulated, and hides the primary button during a Ctrl-drag.
    /// </summary>
    public void Apply(InputFrame frame, bool controlHeld)
    {
        var pressedNow = frame.PrimaryDown && !_primaryBefore;
        _primaryBefore = frame.PrimaryDown;

        switch (_gesture)
        {
            case Gesture.None when pressedNow && controlHeld:
                _gesture = Gesture.Drag;
                _center = frame.PointerPosition;
                _hidingPrimary = true;
                break;
            case Gesture.None when frame.Wheel != 0:
                _gesture = Gesture.Wheel;
                _center = frame.PointerPosition;
                _halfSpread = StartHalfSpread;
                // The fingers land this frame; the turn shows as their first move in the next.
                _pendingWheel = frame.Wheel;
                _idleFrames = 0;
                break;
            case Gesture.Wheel:
                UpdateWheel(frame.Wheel);
                break;
            case Gesture.Drag when !frame.PrimaryDown || !controlHeld:
                _gesture = Gesture.None;
                break;
        }

        if (!frame.PrimaryDown) _hidingPrimary = false;
        if (_hidingPrimary) frame.PrimaryDown = false;

        _fingers.Clear();
        if (_gesture == Gesture.Wheel) AddFingers(new Vector2(_halfSpread, 0f));
        else if (_gesture == Gesture.Drag) AddFingers(new Vector2(StartHalfSpread, 0f) + frame.PointerPosition - _center);

        var touches = _tracker.Track(_fingers);
        if (touches.Count == 0) return;
        frame.Touches.AddRange(touches);
        frame.TouchesEmulated = true;
    }

    private void UpdateWheel(float wheel)
    {
        var turn = _pendingWheel + wheel;
        _pendingWheel = 0;
        if (turn == 0)
        {
            if (++_idleFrames >= WheelIdleFrames) _gesture = Gesture.None;
            return;
        }
        _idleFrames = 0;
        _halfSpread = MathF.Max(1f, _halfSpread * MathF.Pow(WheelFactor, turn));
    }

    private void AddFingers(Vector2 offset)
    {
        _fingers.Add((0, _center + offset));
        _fingers.Add((1, _center - offset));
    }
}
