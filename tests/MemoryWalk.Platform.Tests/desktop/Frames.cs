using System.Numerics;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Tests.Desktop;

/// <summary>Reading a captured frame: pixel colours in bytes and where a colour lies on screen.</summary>
internal static class Frames
{
    public static (int R, int G, int B) Rgb(Texture2D frame, int x, int y)
    {
        var i = (y * frame.Width + x) * 4;
        return (frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2]);
    }

    public static (int R, int G, int B) Rgb(Color color) =>
        ((int)MathF.Round(color.R * 255), (int)MathF.Round(color.G * 255), (int)MathF.Round(color.B * 255));

    public static bool Near((int R, int G, int B) a, (int R, int G, int B) b, int tolerance = 3) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>The mean position of the pixels of about that colour, or null if there are none.</summary>
    public static Vector2? Centroid(Texture2D frame, (int R, int G, int B) color)
    {
        var sum = Vector2.Zero;
        var count = 0;
        for (var y = 0; y < frame.Height; y++)
        {
            for (var x = 0; x < frame.Width; x++)
            {
                if (!Near(Rgb(frame, x, y), color, 8)) continue;
                sum += new Vector2(x + 0.5f, y + 0.5f);
                count++;
            }
        }
        return count == 0 ? null : sum / count;
    }
}
