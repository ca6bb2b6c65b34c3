using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Tests.Engine;

public sealed class PinchEmulatorTests
{
    private readonly Mouse _mouse = new();

    [Theory]
    [InlineData(1f, 1.25f)]
    [InlineData(-1f, 0.8f)]
    [InlineData(2f, 1.5625f)]
    public void A_wheel_turn_is_a_pinch_around_the_pointer(float notches, float spreadRatio)
    {
        _mouse.MoveTo(200, 300);
        _mouse.Wheel(notches);
        _mouse.Frame();

        var landed = _mouse.Touches;
        Assert.All(landed, t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.Equal(new Vector2(200, 300), Midpoint(landed));
        Assert.Equal(120f, Spread(landed), 3);
        Assert.False(_mouse.Input.PrimaryHeld);

        _mouse.Frame();

        var moved = _mouse.Touches;
        Assert.All(moved, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        Assert.Equal(120f * spreadRatio, Spread(moved), 3);
        Assert.Equal(new Vector2(200, 300), Midpoint(moved));
        Assert.Equal(120f, Spread([.. moved.Select(t => t with { Position = t.Position - t.Delta })]), 3);
    }

    [Fact]
    public void The_wheel_pinch_lifts_after_the_wheel_rests()
    {
        var idle = _mouse.Pinch.WheelIdleFrames;
        _mouse.Wheel(1);
        _mouse.Frames(2);

        for (var i = 1; i < idle; i++)
        {
            _mouse.Frame();
            Assert.All(_mouse.Touches, t => Assert.Equal(TouchPhase.Stationary, t.Phase));
        }
        _mouse.Frame();
        Assert.Equal(2, _mouse.Touches.Count);
        Assert.All(_mouse.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));

        _mouse.Frame();
        Assert.Empty(_mouse.Touches);
        Assert.False(_mouse.Pinch.IsActive);
    }

    [Fact]
    public void Further_turns_keep_the_same_fingers_moving()
    {
        _mouse.Wheel(1);
        _mouse.Frames(3);
        _mouse.Wheel(1);
        _mouse.Frame();

        Assert.Equal([0, 1], _mouse.Touches.Select(t => t.Id));
        Assert.All(_mouse.Touches, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        Assert.Equal(120f * 1.25f * 1.25f, Spread(_mouse.Touches), 3);
    }

    [Fact]
    public void Ctrl_drag_spreads_mirrored_fingers_and_never_presses_the_button()
    {
        _mouse.Control = true;
        _mouse.PressAt(270, 480);
        _mouse.Frame();

        Assert.Equal([new Vector2(330, 480), new Vector2(210, 480)], _mouse.Touches.Select(t => t.Position));
        Assert.All(_mouse.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));

        _mouse.MoveTo(300, 470);
        _mouse.Frame();

        Assert.Equal(new Vector2(270, 480), Midpoint(_mouse.Touches));
        Assert.Equal(Vector2.Distance(new Vector2(90, -10), -new Vector2(90, -10)), Spread(_mouse.Touches), 3);

        _mouse.Control = false;
        _mouse.Frame();
        Assert.All(_mouse.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.False(_mouse.Input.PrimaryHeld);

        _mouse.Release();
        _mouse.Frame();
        Assert.Empty(_mouse.Touches);
        Assert.Equal(0, _mouse.Presses);
        Assert.False(_mouse.Input.PrimaryReleased);
    }

    [Fact]
    public void A_plain_drag_stays_a_press()
    {
        _mouse.PressAt(100, 100);
        _mouse.Frame();

        Assert.Empty(_mouse.Touches);
        Assert.True(_mouse.Input.PrimaryPressed);
        Assert.False(_mouse.Pinch.IsActive);
    }

    private static Vector2 Midpoint(IReadOnlyList<Touch> touches) => (touches[0].Position + touches[1].Position) / 2f;

    private static float Spread(IReadOnlyList<Touch> touches) => Vector2.Distance(touches[0].Position, touches[1].Position);

    /// <summary>A mouse as the desktop polls it, passed through the emulator into a scene's input.</summary>
    private sealed class Mouse
    {
        private readonly Scene _scene = new(new Log(new LogCapture()));
        private Vector2 _pointer;
        private bool _button;
        private float _wheel;

        public PinchEmulator Pinch { get; } = new();

        public bool Control { get; set; }

        public int Presses { get; private set; }

        public InputState Input => _scene.Input;

        public IReadOnlyList<Touch> Touches => _scene.Input.Touches;

        public void MoveTo(float x, float y) => _pointer = new Vector2(x, y);

        public void PressAt(float x, float y)
        {
            MoveTo(x, y);
            _button = true;
        }

        public void Release() => _button = false;

        public void Wheel(float notches) => _wheel = notches;

        public void Frame()
        {
            var frame = new InputFrame { PointerPosition = _pointer, PrimaryDown = _button, Wheel = _wheel };
            Pinch.Apply(frame, Control);
            _scene.Step(1f / 60f, frame);
            if (_scene.Input.PrimaryPressed) Presses++;
            _wheel = 0;
        }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++) Frame();
        }
    }
}
