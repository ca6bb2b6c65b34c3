namespace MemoryWalk.Platform.Render;

/// <summary>A white disc whose alpha falls from the centre to nothing at the rim, as halos and soft shadows are drawn.</summary>
public static class DiscTexture
{
    private const int Size = 64;

    /// <param name="alpha">The alpha at a point, from how far it is from the rim: 1 at the centre, 0 at the rim and beyond.</param>
    public static Texture2D Make(string name, Func<float, float> alpha)
    {
        var texture = new Texture2D(Size, Size) { Name = name };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = (x + 0.5f) / Size * 2f - 1f;
                var dy = (y + 0.5f) / Size * 2f - 1f;
                var fade = 1f - Math.Clamp(MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                texture.SetPixel(x, y, Color.White.WithAlpha(alpha(fade)));
            }
        }
        texture.Apply();
        return texture;
    }
}
