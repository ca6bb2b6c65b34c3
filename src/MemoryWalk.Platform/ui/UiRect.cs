using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// The rectangle of a UI node inside its parent's, in canvas units with y down. Anchors are
/// fractions of the parent rect ((0, 0) top-left, (1, 1) bottom-right); the pivot is a fraction of
/// this rect; <see cref="Position"/> moves the pivot away from its anchor point and
/// <see cref="Size"/> is added to the span between the anchors. The canvas writes the result to
/// <see cref="Rect"/> when it lays out; a vertical layout group places its children itself.
/// </summary>
public sealed class UiRect : Component
{
    public static readonly RectF Unclipped = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Where the last layout put this node, in canvas units.</summary>
    public RectF Rect { get; internal set; }

    /// <summary>The part of the canvas this node may draw into (its scroll views' viewports).</summary>
    public RectF Clip { get; internal set; } = Unclipped;

    /// <summary>The canvas above this node, or null outside any.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var n = Node; n is not null; n = n.Parent)
            {
                if (n.GetComponent<Canvas>() is { } canvas) return canvas;
            }
            return null;
        }
    }

    /// <summary><see cref="Rect"/> in window pixels.</summary>
    public RectF ScreenRect => Rect.Scaled(Canvas?.Scale ?? 1f);

    /// <summary>Fills the parent, keeping the given margins (canvas units) on each side.</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetOffsets(new Vector2(left, top), new Vector2(-right, -bottom));
        return this;
    }

    /// <summary>A fixed size at one anchor point of the parent, pivot at the same fraction of itself.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>
    /// Sets the distances of the top-left corner from the min anchor point and of the bottom-right
    /// corner from the max anchor point.
    /// </summary>
    public void SetOffsets(Vector2 min, Vector2 max)
    {
        Size = max - min;
        Position = min + Size * Pivot;
    }

    /// <summary>Lays out this node and everything below it now, inside the parent's last rect.</summary>
    public void RebuildLayout() => CanvasLayout.Rebuild(this);

    /// <summary>This rect placed in <paramref name="parent"/> by anchors, pivot, position and size.</summary>
    internal RectF Resolve(RectF parent, Func<float, float>? heightForWidth = null)
    {
        var anchorMin = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var anchorMax = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
        var span = anchorMax - anchorMin;
        var size = Vector2.Max(Vector2.Zero, span + Size);
        if (heightForWidth is not null)
        {
            size.Y = heightForWidth(size.X);
            Size = Size with { Y = size.Y - span.Y };
        }
        var pivot = anchorMin + span * Pivot + Position;
        var topLeft = pivot - size * Pivot;
        return new RectF(topLeft.X, topLeft.Y, size.X, size.Y);
    }
}
