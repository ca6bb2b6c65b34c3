using System.Numerics;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>The few placements the tour's screens use, in canvas units from the parent's edges.</summary>
internal static class RectBands
{
    /// <summary>Full width less the side margins, <paramref name="height"/> tall, its top <paramref name="top"/> below the parent's top.</summary>
    public static UiRect TopBand(this UiRect rect, float top, float height, float side = Theme.Margin)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SetOffsets(new Vector2(side, top), new Vector2(-side, top + height));
        return rect;
    }

    /// <summary>Full width less the side margins, <paramref name="height"/> tall, its bottom <paramref name="bottom"/> above the parent's bottom.</summary>
    public static UiRect BottomBand(this UiRect rect, float bottom, float height, float side = Theme.Margin)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SetOffsets(new Vector2(side, -bottom - height), new Vector2(-side, -bottom));
        return rect;
    }
}
