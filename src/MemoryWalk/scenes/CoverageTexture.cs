using System.Numerics;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Scenes;

/// <summary>
/// Shapes drawn in code with smooth edges: each pixel is sampled 4 × 4 times and gets the share of
/// samples that fall inside the shape.
/// </summary>
internal static class CoverageTexture
{
    private const int Samples = 4;

    /// <summary>The share of pixel (x, y) that <paramref name="inside"/> covers, from 0 to 1.</summary>
    public static float Of(int x, int y, Func<Vector2, bool> inside)
    {
        var hits = 0;
        for (var sy = 0; sy < Samples; sy++)
        {
            for (var sx = 0; sx < Samples; sx++)
            {
                if (inside(new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))) hits++;
            }
        }
        return hits / (float)(Samples * Samples);
    }

    /// <summary>A square white-on-clear icon; <paramref name="inside"/> takes points relative to its centre.</summary>
    public static Texture2D WhiteIcon(string name, int size, Func<Vector2, bool> inside)
    {
        var texture = new Texture2D(size, size) { Name = name };
        var centre = new Vector2(size / 2f, size / 2f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++) texture.SetPixel(x, y, Color.White.WithAlpha(Of(x, y, p => inside(p - centre))));
        }
        texture.Apply();
        return texture;
    }
}
