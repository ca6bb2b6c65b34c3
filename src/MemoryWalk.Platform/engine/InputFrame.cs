using System.Numerics;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// What a host saw of the devices for one frame: the levels at the poll and, where the host
/// records them, the button and key events that came since the last one. The input state derives
/// presses and releases from both, so a click or a key tap that began and ended between two frames
/// still counts.
/// </summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition { get; set; }

    /// <summary>The pointer is over the window (a mouse that left it points at nothing of ours).</summary>
    public bool PointerInWindow { get; set; } = true;

    public bool PrimaryDown { get; set; }

    /// <summary>
    /// The primary button's changes since the last frame, oldest first (true: it went down);
    /// empty where the host sees only <see cref="PrimaryDown"/>.
    /// </summary>
    public List<bool> PrimaryChanges { get; } = [];

    public float Wheel { get; set; }

    public bool TouchSupported { get; set; }

    public List<Touch> Touches { get; } = [];

    /// <summary>
    /// The touches were made up by the desktop (a pinch from the wheel or Ctrl + drag): they do
    /// not press the primary button the way a real finger does.
    /// </summary>
    public bool TouchesEmulated { get; set; }

    public HashSet<Key> KeysDown { get; } = [];

    /// <summary>Keys that went down since the last frame, also those already up again.</summary>
    public HashSet<Key> KeysPressed { get; } = [];
}
