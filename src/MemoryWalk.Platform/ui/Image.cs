using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// A filled rectangle in <see cref="Graphic.Color"/>, optionally with rounded corners, or a
/// sprite stretched over the rect and tinted by the colour, or only the rectangle's outline.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in canvas units; limited to half the shorter side, so a large value makes a pill or a circle.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Above 0, only a line this many canvas units wide is drawn, inside the rect's edge.</summary>
    public float OutlineWidth { get; set; }
}
