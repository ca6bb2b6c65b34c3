using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// Shows the visitor's glow only while the marker shows its dot: without a fix there is nobody to
/// glow. It shrinks the halo rather than hiding its node, which would stop the blinking for good.
/// </summary>
public sealed class GlowFollowsDot : Component
{
    public SceneNode dot = null!;
    public Halo halo = null!;

    private float _size;

    protected override void OnCreated() => _size = halo.Size;

    // After the marker's own after-update pass, which shows or hides the dot: it is this node's parent.
    protected override void OnAfterUpdates() => halo.Size = dot.ActiveInHierarchy ? _size : 0f;
}
