namespace MemoryWalk.Platform.Engine;

/// <summary>
/// Tree order, the order of a depth-first walk: a node's own components in their order, then its
/// children's subtrees in sibling order. Asked from the tree as it stands, so reparenting and
/// sibling moves count at once.
/// </summary>
internal static class TreeOrder
{
    /// <summary>Negative when <paramref name="a"/> comes first; both must be in one tree.</summary>
    public static int Compare(Component a, Component b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var x = a.Node;
        var y = b.Node;
        if (ReferenceEquals(x, y)) return x.ComponentList.IndexOf(a).CompareTo(x.ComponentList.IndexOf(b));
        var dx = Depth(x);
        var dy = Depth(y);
        // Up to one depth: a node comes before everything below it.
        for (; dx > dy; dx--)
        {
            x = x.Parent!;
            if (ReferenceEquals(x, y)) return 1;
        }
        for (; dy > dx; dy--)
        {
            y = y.Parent!;
            if (ReferenceEquals(x, y)) return -1;
        }
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        var siblings = x.Parent!.ChildList;
        return siblings.IndexOf(x).CompareTo(siblings.IndexOf(y));
    }

    private static int Depth(SceneNode node)
    {
        var depth = 0;
        for (var n = node.Parent; n is not null; n = n.Parent) depth++;
        return depth;
    }
}
