using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// Stacks the node's active children top to bottom inside its padding, <see cref="Spacing"/>
/// apart, left-aligned. A child is as tall as its preferred height when it has a
/// <see cref="HeightFitter"/>, else as its <see cref="UiRect.Size"/> says; its anchors and
/// position are ignored while it is in the group.
/// </summary>
public sealed class VerticalLayout : Component
{
    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    /// <summary>Children take the group's inner width instead of their own width.</summary>
    public bool ControlChildWidth { get; set; } = true;
}
