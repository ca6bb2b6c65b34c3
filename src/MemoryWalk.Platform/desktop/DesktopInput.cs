using System.Numerics;
using MemoryWalk.Platform.Engine;
using Raylib_cs;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// Polls mouse, touch points and keys into one frame of input, with the primary button's and the
/// keys' events since the last frame (see <see cref="PrimaryButtonEvents"/>; Raylib queues the
/// keys pressed itself); for a scene that asks, a mouse pinch stands in for two fingers.
/// </summary>
internal sealed class DesktopInput
{
    private readonly InputFrame _frame = new();
    private readonly TouchTracker _touches = new();
    private readonly PinchEmulator _pinch = new();
    private readonly List<(int Id, Vector2 Position)> _down = [];

    /// <summary>Made once the window is open.</summary>
    public DesktopInput() => PrimaryButtonEvents.Hook();

    public InputFrame Poll(bool pinchFromMouse)
    {
        _frame.PointerPosition = Raylib.GetMousePosition();
        _frame.PointerInWindow = Raylib.IsCursorOnScreen();
        _frame.PrimaryDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        _frame.PrimaryChanges.Clear();
        PrimaryButtonEvents.Take(_frame.PrimaryChanges);
        _frame.Wheel = Raylib.GetMouseWheelMove();
        _frame.Touches.Clear();
        _frame.TouchesEmulated = false;

        _down.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++) _down.Add((Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));
        if (count > 0) _frame.TouchSupported = true;
        var touches = _touches.Track(_down);
        if (touches.Count > 0) _frame.Touches.AddRange(touches);
        else if (pinchFromMouse) _pinch.Apply(_frame, Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl));

        _frame.KeysDown.Clear();
        foreach (var (key, keyboard) in KeyMap.All)
        {
            if (Raylib.IsKeyDown(keyboard)) _frame.KeysDown.Add(key);
        }
        _frame.KeysPressed.Clear();
        for (var pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            if (KeyMap.Ours.TryGetValue((KeyboardKey)pressed, out var key)) _frame.KeysPressed.Add(key);
        }
        return _frame;
    }
}
