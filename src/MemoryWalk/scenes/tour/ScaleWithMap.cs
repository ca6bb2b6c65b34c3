using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// Gives its node the map's scale, as the site pins have by hanging under the map's Root, for a
/// picture that hangs elsewhere: the target pin's, which its component holds at a fixed height.
/// </summary>
public sealed class ScaleWithMap : Component
{
    public MapView map = null!;

    // After every update, so a zoom in this frame shows at its new size in the same frame.
    protected override void OnAfterUpdates() => Transform.LocalScale = map.Root.LocalScale;
}
