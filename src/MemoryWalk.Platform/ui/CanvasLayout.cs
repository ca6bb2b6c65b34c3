using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// The layout pass: widths flow down from the canvas, preferred heights come up from labels and
/// layout groups, and every active UI node gets its final <see cref="UiRect.Rect"/> and clip.
/// </summary>
internal static class CanvasLayout
{
    public static void Run(Canvas canvas)
    {
        var size = canvas.Size;
        var bounds = new RectF(0, 0, size.X, size.Y);
        if (canvas.Node.GetComponent<UiRect>() is { } own)
        {
            own.Rect = bounds;
            own.Clip = UiRect.Unclipped;
        }
        LayOutChildren(canvas.Node, bounds, UiRect.Unclipped);
    }

    /// <summary>Lays out one node's subtree again, from the rect its parent got last time.</summary>
    public static void Rebuild(UiRect rect)
    {
        // A group's child is placed by its siblings too, so the group is laid out instead.
        var node = rect.Node;
        while (node.Parent?.GetComponent<VerticalLayout>() is { Enabled: true })
        {
            node = node.Parent;
        }
        var parent = node.Parent;
        if (parent is null) return;
        if (node.GetComponent<Canvas>() is { } canvas)
        {
            Run(canvas);
            return;
        }
        var (parentRect, parentClip) = parent.GetComponent<Canvas>() is { } parentCanvas
            ? (new RectF(0, 0, parentCanvas.Size.X, parentCanvas.Size.Y), UiRect.Unclipped)
            : parent.GetComponent<UiRect>() is { } p ? (p.Rect, p.Clip) : (default, UiRect.Unclipped);
        LayOutChild(parent, node, Place(node, parentRect), parentRect, parentClip);
    }

    private static void LayOutChildren(SceneNode node, RectF rect, RectF clip)
    {
        if (node.GetComponent<VerticalLayout>() is { Enabled: true } group)
        {
            StackChildren(node, group, rect, clip);
            return;
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf) LayOutChild(node, child, Place(child, rect), rect, clip);
        }
    }

    private static RectF Place(SceneNode child, RectF parentRect)
    {
        if (child.GetComponent<UiRect>() is not { } r) return parentRect;
        return Fits(child) ? r.Resolve(parentRect, HeightForWidth(child)) : r.Resolve(parentRect);
    }

    // Apart, so only a node that fits its height makes the closure, not every node laid out.
    private static Func<float, float> HeightForWidth(SceneNode node) => w => PreferredHeight(node, w);

    private static void StackChildren(SceneNode node, VerticalLayout group, RectF rect, RectF clip)
    {
        var padding = group.Padding;
        var innerWidth = MathF.Max(0, rect.Width - padding.Horizontal);
        var y = rect.Y + padding.Top;
        var children = node.Children;
        var free = FreeHeight(node, group, rect.Height, innerWidth);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            if (child.GetComponent<UiRect>() is not { } r || IsIgnored(child))
            {
                LayOutChild(node, child, Place(child, rect), rect, clip);
                continue;
            }
            var width = group.ControlChildWidth ? innerWidth : r.Size.X;
            var height = IsFlexible(child) ? free : HeightInGroup(child, r, width);
            LayOutChild(node, child, new RectF(rect.X + padding.Left, y, width, height), rect, clip);
            y += height + group.Spacing;
        }
    }

    private static void LayOutChild(SceneNode parent, SceneNode child, RectF childRect, RectF parentRect, RectF parentClip)
    {
        var clip = parentClip;
        if (parent.GetComponent<ScrollView>() is { } scroll)
        {
            clip = parentClip.Intersect(parentRect);
            if (scroll.Content is { } content && ReferenceEquals(content.Node, child))
            {
                var offset = scroll.ClampOffset(childRect.Bottom - parentRect.Bottom, parentRect.Height);
                childRect = childRect with { Y = childRect.Y - offset };
            }
        }
        if (child.GetComponent<UiRect>() is { } r)
        {
            r.Rect = childRect;
            r.Clip = clip;
        }
        LayOutChildren(child, childRect, clip);
    }

    private static bool Fits(SceneNode node) => node.GetComponent<HeightFitter>() is { Enabled: true };

    private static bool IsFlexible(SceneNode node) => node.GetComponent<FlexibleHeight>() is { Enabled: true };

    /// <summary>What a group of <paramref name="height"/> leaves for each flexible child; 0 when there is none.</summary>
    private static float FreeHeight(SceneNode node, VerticalLayout group, float height, float innerWidth)
    {
        var flexible = 0;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && IsFlexible(children[i]) && !IsIgnored(children[i])) flexible++;
        }
        return flexible == 0 ? 0 : MathF.Max(0, height - ContentHeight(node, innerWidth + group.Padding.Horizontal)) / flexible;
    }

    private static bool IsIgnored(SceneNode node) => node.GetComponent<IgnoredByLayout>() is { Enabled: true };

    private static float HeightInGroup(SceneNode child, UiRect rect, float width) =>
        Fits(child) ? PreferredHeight(child, width) : MathF.Max(0, rect.Size.Y);

    /// <summary>The height a node's content asks for at <paramref name="width"/>, at least its fitter's minimum.</summary>
    internal static float PreferredHeight(SceneNode node, float width) =>
        MathF.Max(node.GetComponent<HeightFitter>()?.MinHeight ?? 0, ContentHeight(node, width));

    private static float ContentHeight(SceneNode node, float width)
    {
        if (node.GetComponent<VerticalLayout>() is { Enabled: true } group)
        {
            var innerWidth = MathF.Max(0, width - group.Padding.Horizontal);
            var total = group.Padding.Vertical;
            var count = 0;
            var children = node.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (!child.ActiveSelf || child.GetComponent<UiRect>() is not { } r || IsIgnored(child)) continue;
                if (!IsFlexible(child)) total += HeightInGroup(child, r, group.ControlChildWidth ? innerWidth : r.Size.X);
                count++;
            }
            return total + group.Spacing * Math.Max(0, count - 1);
        }
        if (node.GetComponent<RichLabel>() is { } label) return label.PreferredHeight(width);
        return node.GetComponent<UiRect>() is { } own ? MathF.Max(0, own.Size.Y) : 0;
    }
}
