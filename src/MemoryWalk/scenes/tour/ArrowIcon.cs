using System.Numerics;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Scenes.Tour;

/// <summary>An arrowhead drawn in code, white on clear, pointing in a given direction of the window.</summary>
internal static class ArrowIcon
{
    private const int Size = 64;
    private const float Tip = 26f;
    private const float Tail = 20f;
    private const float HalfWidth = 22f;
    private const float Notch = 12f;

    /// <param name="degrees">The direction, clockwise from the window's right (y runs down).</param>
    public static Texture2D Make(float degrees)
    {
        var angle = degrees * MathF.PI / 180f;
        var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var across = new Vector2(-along.Y, along.X);
        return CoverageTexture.WhiteIcon("Arrow", Size, d => InHead(Vector2.Dot(d, along), MathF.Abs(Vector2.Dot(d, across))));
    }

    /// <summary>A triangle from the tip back to its two barbs, its back cut in towards the tip by a notch.</summary>
    private static bool InHead(float u, float v) =>
        v <= (Tip - u) * HalfWidth / (Tip + Tail) && u >= -Tail + Notch * (1 - v / HalfWidth);
}
