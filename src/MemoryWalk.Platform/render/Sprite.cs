using System.Numerics;

namespace MemoryWalk.Platform.Render;

/// <summary>
/// A picture cut from a texture: a pixel rectangle, a pivot (0..1 across the rectangle, (0, 0) its
/// bottom-left corner, (0.5, 0.5) its centre) and how many pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, PixelRect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        Texture = texture;
        Rect = rect ?? new PixelRect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; set; } = "";

    public Texture2D Texture { get; }

    public PixelRect Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The sprite's size in world units before its node's scale.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The bottom-left and top-right corners in the node's x-y plane, pivot at the origin.</summary>
    public (Vector2 Min, Vector2 Max) LocalCorners()
    {
        var min = -Pivot * Size;
        return (min, min + Size);
    }
}
