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

    public HashSet<Key> KeysDown { get; } = [];
}
