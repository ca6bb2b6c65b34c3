using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace Soak;

/// <summary>
/// A careless visitor: each frame it may tap anywhere, drag, turn the wheel, hold keys (the
/// walker's among them), resize the window or press one of the buttons on screen. All of it goes
/// through the host's input, as a mouse, keyboard and window would.
/// </summary>
internal sealed class RandomHand(HeadlessHost host, Random random)
{
    private static readonly Key[] Keys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.T, Key.LeftShift, Key.Escape, Key.Enter, Key.Space, Key.Minus, Key.Equal, Key.Tab];
    private static readonly (int, int)[] Sizes = [(540, 960), (1080, 1920), (1920, 1080), (400, 800), (1280, 800), (320, 240), (2000, 600)];

    private int _busyFrames;
    private Vector2 _dragFrom;
    private Vector2 _dragTo;
    private int _dragFrames;
    private int _dragLength;
    private readonly Dictionary<Key, int> _held = [];

    public Dictionary<string, int> Actions { get; } = [];

    public void BeforeFrame()
    {
        ReleaseKeys();
        // A visitor running to the target watches the map, hands off the screen.
        if (_held.ContainsKey(Key.T) && _held.ContainsKey(Key.LeftShift) && host.Scene.FindFirst<MemoryWalk.Mapview.MapPinLocation>() is not null) return;
        if (_dragLength > 0)
        {
            Drag();
            return;
        }
        if (_busyFrames > 0)
        {
            if (--_busyFrames == 0) host.Release();
            return;
        }
        var roll = random.NextDouble();
        if (roll < 0.04) Tap(RandomPoint());
        else if (roll < 0.06) PressButton();
        else if (roll < 0.065) TapTargetPin();
        else if (roll < 0.075) StartDrag();
        else if (roll < 0.09) Wheel();
        else if (roll < 0.12) HoldKey();
        else if (roll < 0.1205) Resize();
    }

    private void Tap(Vector2 at)
    {
        host.PressAt(at);
        _busyFrames = random.Next(1, 4);
        Note("tap");
    }

    /// <summary>One of the buttons the screen shows, at its middle: this is how the screens change.</summary>
    private void PressButton()
    {
        Canvas.ForceUpdateAll(host.Scene);
        var buttons = host.Scene.FindAll<Button>().Where(b => b.Interactable).ToList();
        if (buttons.Count == 0) return;
        Tap(buttons[random.Next(buttons.Count)].Node.Rect().ScreenRect.Center);
        Note("button");
    }

    /// <summary>Where the map screen's target pin is drawn: a tap there opens the site's story.</summary>
    private void TapTargetPin()
    {
        if (host.Scene.FindFirst<MemoryWalk.Mapview.MapPinLocation>() is not { } pin || host.Scene.MainCamera is not { } camera) return;
        var at = camera.WorldToScreenPoint(pin.targetPin.Position);
        Tap(new Vector2(at.X, at.Y));
        Note("target pin");
    }

    private void StartDrag()
    {
        _dragFrom = RandomPoint();
        _dragTo = RandomPoint();
        _dragLength = random.Next(3, 40);
        _dragFrames = 0;
        host.PressAt(_dragFrom);
        Note("drag");
    }

    private void Drag()
    {
        _dragFrames++;
        if (_dragFrames >= _dragLength)
        {
            host.Release();
            _dragLength = 0;
            return;
        }
        host.PressAt(Vector2.Lerp(_dragFrom, _dragTo, (float)_dragFrames / _dragLength));
    }

    private void Wheel()
    {
        host.MoveTo(RandomPoint());
        host.Wheel(random.Next(-3, 4));
        Note("wheel");
    }

    private void HoldKey()
    {
        if (random.NextDouble() < 0.02)
        {
            // Now and then the visitor runs straight for the target, long enough to get there.
            _held[Key.T] = _held[Key.LeftShift] = random.Next(600, 3000);
            host.KeyDown(Key.T);
            host.KeyDown(Key.LeftShift);
            Note("run to target");
            return;
        }
        var key = Keys[random.Next(Keys.Length)];
        host.KeyDown(key);
        // Walking keys are held long, so the visitor really goes somewhere.
        _held[key] = key is Key.T or Key.LeftShift or Key.Up or Key.W ? random.Next(30, 600) : random.Next(1, 30);
        Note("key");
    }

    private void ReleaseKeys()
    {
        foreach (var key in _held.Keys.ToList())
        {
            if (--_held[key] > 0) continue;
            _held.Remove(key);
            host.KeyUp(key);
        }
    }

    private void Resize()
    {
        var (w, h) = random.NextDouble() < 0.7 ? Sizes[random.Next(Sizes.Length)] : (random.Next(1, 2500), random.Next(1, 2500));
        host.Resize(w, h);
        Note("resize");
    }

    private Vector2 RandomPoint() =>
        // A little outside the window too: a pointer may be anywhere.
        new((float)(random.NextDouble() * 1.1 - 0.05) * host.Scene.Screen.Width, (float)(random.NextDouble() * 1.1 - 0.05) * host.Scene.Screen.Height);

    private void Note(string action) => Actions[action] = Actions.GetValueOrDefault(action) + 1;
}
