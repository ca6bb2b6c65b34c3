using System.Numerics;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// What a host saw of the devices for one frame: raw levels, not edges. The input state derives
/// presses and releases from consecutive frames.
/// </summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition { get; set; }

    public bool PrimaryDown { get; set; }

    public float Wheel { get; set; }

    public bool TouchSupported { get; set; }

    public List<Touch> Touches { get; } = [];

    /// <summary>
    /// The touches were made up by the desktop (a pinch from the wheel or Ctrl + drag): they do
    /// not press the primary button the way a real finger does.
    /// </summary>
    public bool TouchesEmulated { get; set; }

    public HashSet<Key> KeysDown { get; } = [];
}
