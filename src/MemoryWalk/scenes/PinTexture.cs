using System.Numerics;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Scenes;

/// <summary>A map pin drawn in code: a round head with a pale dot, tapering to a point at the bottom centre.</summary>
public static class PinTexture
{
    public const int Width = 128;
    public const int Height = 192;

    /// <summary>The round head's centre and radius, and the pale dot's radius, in the pin's pixels.</summary>
    public static readonly Vector2 Head = new(64f, 62f);
    public const float Radius = 52f, DotRadius = Radius * 0.38f;

    /// <summary>The tip of the point, at the bottom centre.</summary>
    public static readonly Vector2 Tip = new(64f, Height - 2f);

    /// <summary>The pale dot's colour.</summary>
    public static readonly Color Dot = Color.FromBytes(250, 246, 240);

    /// <summary>Where the point is, as a fraction of the picture from its bottom-left corner (a sprite's pivot measure).</summary>
    public static readonly Vector2 TipPivot = new(Tip.X / Width, (Height - Tip.Y) / Height);

    public static Texture2D Make(Color color)
    {
        var texture = new Texture2D(Width, Height) { Name = "Pin" };
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var inside = CoverageTexture.Of(x, y, InPin);
                var inDot = CoverageTexture.Of(x, y, InDot);
                // Transparent pixels keep the pin's colour so filtering does not darken the rim.
                var rgb = Mix(color, Dot, inDot);
                texture.SetPixel(x, y, rgb.WithAlpha(inside));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>Half the angle of the point: its two sides are tangent to the head.</summary>
    public static float HalfAngle => MathF.Asin(Radius / (Tip.Y - Head.Y));

    /// <summary>Whether a point (in the pin's pixels) lies inside the pin's outline.</summary>
    public static bool InPin(Vector2 p)
    {
        if (Vector2.Distance(p, Head) <= Radius) return true;
        var halfAngle = HalfAngle;
        // Above the tangent points the head's circle is the outline.
        if (p.Y < Head.Y + Radius * MathF.Sin(halfAngle) || p.Y > Tip.Y) return false;
        return MathF.Abs(p.X - Head.X) <= (Tip.Y - p.Y) * MathF.Tan(halfAngle);
    }

    public static bool InDot(Vector2 p) => Vector2.Distance(p, Head) < DotRadius;

    public static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
