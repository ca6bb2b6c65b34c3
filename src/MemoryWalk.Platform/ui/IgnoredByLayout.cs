using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// A child its parent's vertical layout leaves out: it takes no room in the stack and is placed by
/// its own anchors in the group's rect, like a mark centred on a card whose text sets the height.
/// </summary>
public sealed class IgnoredByLayout : Component;
