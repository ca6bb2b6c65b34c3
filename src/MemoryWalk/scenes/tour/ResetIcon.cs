using System.Numerics;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Scenes.Tour;

/// <summary>The reset button's picture, drawn in code: a circular arrow turning back, white on clear.</summary>
internal static class ResetIcon
{
    private const int Size = 96;
    private const float Radius = 30f;
    private const float Stroke = 8f;

    // The arc leaves a gap at the top right, where the arrowhead points back along it.
    private const float GapStart = -80f;
    private const float GapEnd = -20f;

    public static Texture2D Make() => CoverageTexture.WhiteIcon("ResetIcon", Size, d => OnArc(d) || InHead(d));

    /// <summary>Angles in degrees from the +x axis, y down, so negative angles lie above the centre.</summary>
    private static bool OnArc(Vector2 d)
    {
        if (MathF.Abs(d.Length() - Radius) > Stroke / 2) return false;
        var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        return angle is < GapStart or > GapEnd;
    }

    private static bool InHead(Vector2 d)
    {
        // A triangle at the arc's end by the gap, pointing along the arc's clockwise run.
        var end = GapEnd * MathF.PI / 180f;
        var at = new Vector2(MathF.Cos(end), MathF.Sin(end)) * Radius;
        var along = new Vector2(-MathF.Sin(end), MathF.Cos(end));
        var across = new Vector2(MathF.Cos(end), MathF.Sin(end));
        var tip = at - along * 14f;
        var baseLeft = at + along * 4f + across * 13f;
        var baseRight = at + along * 4f - across * 13f;
        return InTriangle(d, tip, baseLeft, baseRight);
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }
}
