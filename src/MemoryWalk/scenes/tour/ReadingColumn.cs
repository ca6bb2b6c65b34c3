using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// Keeps a screen's content in a centred column no wider than the portrait layout it was drawn
/// for, so lines of text stay a comfortable length in wide windows.
/// </summary>
public sealed class ReadingColumn : Component
{
    public const float MaxWidth = 1080;

    /// <summary>Room left free above the column (the top menu on the screens that show it).</summary>
    public float top;

    protected override void OnBecameActive() => Fit();

    // Before the canvas lays out, which it does after all updates.
    protected override void OnEveryFrame() => Fit();

    private void Fit()
    {
        var rect = Node.Rect();
        var width = MathF.Min(rect.Canvas?.Size.X ?? MaxWidth, MaxWidth);
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SetOffsets(new Vector2(-width / 2, top), new Vector2(width / 2, 0));
    }
}
