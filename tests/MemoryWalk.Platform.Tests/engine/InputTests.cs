using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Tests.Engine;

public class InputTests
{
    private readonly HeadlessHost _host = new();

    private InputState Input => _host.Scene.Input;

    [Fact]
    public void ThePrimaryButtonIsPressedHeldAndReleasedOnSuccessiveFrames()
    {
        _host.PressAt(new Vector2(100, 200));
        _host.Frame();
        Assert.True(Input.PrimaryPressed);
        Assert.True(Input.PrimaryHeld);
        Assert.Equal(new Vector2(100, 200), Input.PointerPosition);

        _host.Frame();
        Assert.False(Input.PrimaryPressed);
        Assert.True(Input.PrimaryHeld);

        _host.Release();
        _host.Frame();
        Assert.True(Input.PrimaryReleased);
        Assert.False(Input.PrimaryHeld);
    }

    [Theory]
    // Held before the frame; the button's changes that came before it, 'd' down and 'u' up; held
    // at the poll. Then each frame's press, release and hold as letters: P, R, H, or '-' for none.
    [InlineData(false, "du", false, "PR-", "---")]
    [InlineData(false, "dudu", false, "PR-", "PR-")]
    [InlineData(true, "ud", true, "-R-", "P-H")]
    [InlineData(true, "udu", false, "-R-", "PR-")]
    [InlineData(false, "d", true, "P-H", "--H")]
    // A host that records no events: the levels alone still give the edges.
    [InlineData(false, "", true, "P-H", "--H")]
    public void AClickBetweenTwoFramesIsOnePressAndOneReleaseWithTheRestInTheNextFrame(bool heldBefore, string changes, bool heldAtPoll, string first, string second)
    {
        _host.Scene.Step(1f / 60f, new InputFrame { PrimaryDown = heldBefore });
        var frame = new InputFrame { PrimaryDown = heldAtPoll };
        frame.PrimaryChanges.AddRange(changes.Select(c => c == 'd'));
        _host.Scene.Step(1f / 60f, frame);
        Assert.Equal(first, Edges());

        _host.Scene.Step(1f / 60f, new InputFrame { PrimaryDown = heldAtPoll });
        Assert.Equal(second, Edges());

        string Edges() => $"{(Input.PrimaryPressed ? 'P' : '-')}{(Input.PrimaryReleased ? 'R' : '-')}{(Input.PrimaryHeld ? 'H' : '-')}";
    }

    [Fact]
    public void AKeyTappedBetweenTwoFramesIsPressedAndReleasedInTheNextOne()
    {
        _host.KeyTap(Key.T);
        _host.Frame();
        Assert.True(Input.WasKeyPressed(Key.T));
        Assert.True(Input.WasKeyReleased(Key.T));
        Assert.False(Input.IsKeyDown(Key.T));

        _host.Frame();
        Assert.False(Input.WasKeyPressed(Key.T));
        Assert.False(Input.WasKeyReleased(Key.T));
    }

    [Fact]
    public void AFingerTapCountsAsAPrimaryPressAtTheFinger()
    {
        _host.Fingers((7, new Vector2(30, 40)));
        _host.Frame();
        Assert.True(Input.PrimaryPressed);
        Assert.Equal(new Vector2(30, 40), Input.PointerPosition);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);

        _host.Fingers((7, new Vector2(35, 40)));
        _host.Frame();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(5, 0), Input.GetTouch(0).Delta);

        _host.Fingers();
        _host.Frame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.True(Input.PrimaryReleased);

        _host.Frame();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void EmulatedTouchesDoNotPressThePrimaryButtonAndSaySo()
    {
        var frame = new InputFrame { TouchesEmulated = true, TouchSupported = true };
        frame.Touches.Add(new Touch(0, TouchPhase.Began, new Vector2(10, 10), Vector2.Zero));
        frame.Touches.Add(new Touch(1, TouchPhase.Began, new Vector2(50, 10), Vector2.Zero));
        _host.Scene.Step(1f / 60f, frame);

        Assert.Equal(2, Input.TouchCount);
        Assert.False(Input.PrimaryPressed);
        Assert.True(Input.TouchesEmulated);

        _host.Fingers((0, new Vector2(10, 10)));
        _host.Frame();
        Assert.False(Input.TouchesEmulated);
        Assert.True(Input.PrimaryPressed);
    }

    [Fact]
    public void AKeyIsPressedOnlyInItsFirstFrameDown()
    {
        _host.KeyDown(Key.T);
        _host.Frame();
        Assert.True(Input.WasKeyPressed(Key.T));
        _host.Frame();
        Assert.False(Input.WasKeyPressed(Key.T));
        Assert.True(Input.IsKeyDown(Key.T));
        _host.KeyUp(Key.T);
        _host.Frame();
        Assert.True(Input.WasKeyReleased(Key.T));
    }
}
