using System.Numerics;

namespace MemoryWalk.Platform.Render;

/// <summary>
/// Draws a sprite flat in its node's x-y plane, tinted by <see cref="Color"/> (and by the
/// material's colour when one is set), blended over what lies behind it.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The tint the sprite is drawn with.</summary>
    public Color Tint => Material is { } material ? Color * material.Color : Color;

    /// <summary>Zero-sized at the node without a sprite; otherwise the sprite's rectangle in the world.</summary>
    public override Bounds Bounds
    {
        get
        {
            if (Sprite is null) return new Bounds(Transform.Position, Vector3.Zero);
            var (min, max) = Sprite.LocalCorners();
            var center = (min + max) / 2f;
            return Bounds.Around(new Vector3(center, 0f), new Vector3(max - min, 0f), Transform.LocalToWorld);
        }
    }
}
