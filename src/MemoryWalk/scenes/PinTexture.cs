using System.Numerics;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Scenes;

/// <summary>A map pin drawn in code: a round head with a pale dot, tapering to a point at the bottom centre.</summary>
public static class PinTexture
{
    private const int Width = 128;
    private const int Height = 192;
    private const float TipMargin = 2f;

    /// <summary>Where the point is, as a fraction of the picture from its bottom-left corner (a sprite's pivot measure).</summary>
    public static readonly Vector2 Tip = new(0.5f, TipMargin / Height);

    public static Texture2D Make(Color color)
    {
        var texture = new Texture2D(Width, Height) { Name = "Pin" };
        var head = new Vector2(64f, 62f);
        const float radius = 52f;
        var dot = Color.FromBytes(250, 246, 240);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var inside = CoverageTexture.Of(x, y, p => InPin(p, head, radius));
                var inDot = CoverageTexture.Of(x, y, p => Vector2.Distance(p, head) < radius * 0.38f);
                // Transparent pixels keep the pin's colour so filtering does not darken the rim.
                var rgb = Mix(color, dot, inDot);
                texture.SetPixel(x, y, rgb.WithAlpha(inside));
            }
        }
        texture.Apply();
        return texture;
    }

    private static bool InPin(Vector2 p, Vector2 head, float radius)
    {
        if (Vector2.Distance(p, head) <= radius) return true;
        // The tail: two lines tangent to the head meeting at the tip.
        var tip = new Vector2(head.X, Height - TipMargin);
        var halfAngle = MathF.Asin(radius / (tip.Y - head.Y));
        // Above the tangent points the head's circle is the outline.
        if (p.Y < head.Y + radius * MathF.Sin(halfAngle) || p.Y > tip.Y) return false;
        return MathF.Abs(p.X - head.X) <= (tip.Y - p.Y) * MathF.Tan(halfAngle);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
