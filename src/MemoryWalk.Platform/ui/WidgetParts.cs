using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>A built button and the parts a screen styles or fills in, so it need not look them up by name.</summary>
public sealed record ButtonParts(Button Button, Image Background, RichLabel Label)
{
    public SceneNode Node => Button.Node;
}

/// <summary>A built scroll view, its rounded background and the layout that stacks its content.</summary>
public sealed record ScrollViewParts(ScrollView Scroll, Image Background, VerticalLayout Content)
{
    public SceneNode Node => Scroll.Node;
}

/// <summary>
/// A built toggle, its clear background (the whole hit area), its mark (the box, or the round
/// radio mark in a group) and its label.
/// </summary>
public sealed record ToggleParts(Toggle Toggle, Image Background, Image Box, RichLabel Label)
{
    public SceneNode Node => Toggle.Node;
}
