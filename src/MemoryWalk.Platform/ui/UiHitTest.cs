using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>A graphic under the pointer and the point in its canvas's units.</summary>
internal readonly record struct UiHit(Graphic Graphic, Canvas Canvas, Vector2 Point);

/// <summary>
/// Finds the topmost graphic under a screen point: canvases from the last drawn, and within one the
/// reverse of drawing order (children over their parent, later siblings over earlier ones). Only
/// active, enabled raycast targets count, clipped by their scroll viewports; a fully transparent
/// fade group that blocks input hides its whole subtree.
/// </summary>
internal static class UiHitTest
{
    public static UiHit? At(Scene scene, Vector2 screen)
    {
        var canvases = Canvas.InDrawOrder(scene);
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var point = canvas.ScreenToCanvas(screen);
            if (Topmost(canvas.Node, point, 1f) is { } graphic) return new UiHit(graphic, canvas, point);
        }
        return null;
    }

    private static Graphic? Topmost(SceneNode node, Vector2 point, float alpha)
    {
        if (node.GetComponent<FadeGroup>() is { Enabled: true } fade)
        {
            alpha *= fade.Alpha;
            if (alpha <= 0f && fade.BlocksInputWhenTransparent) return null;
        }
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i].ActiveSelf && Topmost(children[i], point, alpha) is { } hit) return hit;
        }
        var components = node.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g
                && g.Rect is { } rect && rect.Rect.Contains(point) && rect.Clip.Contains(point))
                return g;
        }
        return null;
    }

    /// <summary>The nearest component of that kind on the node or above it.</summary>
    public static T? Above<T>(SceneNode node) where T : Component
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<T>() is { Enabled: true } found) return found;
        }
        return null;
    }
}
