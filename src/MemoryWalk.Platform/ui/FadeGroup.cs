using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// Opacity for a whole subtree: every graphic below is drawn with its alpha multiplied by
/// <see cref="Alpha"/> (and by any fade group above). While the subtree is fully transparent and
/// <see cref="BlocksInputWhenTransparent"/> is set, nothing in it takes input: presses go through
/// to whatever lies behind.
/// </summary>
public sealed class FadeGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool BlocksInputWhenTransparent { get; set; } = true;
}
