using SkiaSharp;

namespace MemoryWalk.Platform.Map.Vector;

/// <summary>The part of a segment inside a rectangle (Liang–Barsky), as fractions along it.</summary>
internal static class SegmentClip
{
    /// <summary>False when the segment from <paramref name="a"/> to <paramref name="b"/> misses the rectangle.</summary>
    public static bool Clip(SKPoint a, SKPoint b, SKRect rect, out float t0, out float t1)
    {
        var d = b - a;
        t0 = 0;
        t1 = 1;
        return Edge(-d.X, a.X - rect.Left, ref t0, ref t1) && Edge(d.X, rect.Right - a.X, ref t0, ref t1)
            && Edge(-d.Y, a.Y - rect.Top, ref t0, ref t1) && Edge(d.Y, rect.Bottom - a.Y, ref t0, ref t1);
    }

    private static bool Edge(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0) return q >= 0;
        var t = q / p;
        if (p < 0)
        {
            if (t > t1) return false;
            if (t > t0) t0 = t;
        }
        else
        {
            if (t < t0) return false;
            if (t < t1) t1 = t;
        }
        return true;
    }
}
