using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Demo;

/// <summary>
/// The demo's pointer, wheel and keys: what it holds is written into each frame's input before
/// the scene steps, so the app sees it as it would a visitor's hand.
/// </summary>
public sealed class DemoHand
{
    public Vector2 Pointer { get; set; }

    public bool Down { get; set; }

    /// <summary>Wheel notches for the next frame only.</summary>
    public float Wheel { get; set; }

    public HashSet<Key> Keys { get; } = [];

    public void ApplyTo(InputFrame frame)
    {
        // The demo's hand is the only one: the mouse's own clicks and taps meanwhile count for nothing.
        frame.PointerPosition = Pointer;
        frame.PointerInWindow = true;
        frame.PrimaryDown = Down;
        frame.PrimaryChanges.Clear();
        frame.KeysPressed.Clear();
        frame.Wheel = Wheel;
        Wheel = 0;
        frame.KeysDown.UnionWith(Keys);
    }
}
