using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// In a vertical layout, the child takes the height its siblings leave free (a scroll view between a
/// heading that wraps and the foot of the screen); in the group's preferred height it counts as nothing.
/// </summary>
public sealed class FlexibleHeight : Component;
