using MemoryWalk.Platform.Render;

namespace MemoryWalk.Scenes;

/// <summary>A white disc whose alpha fades from the centre to nothing at the rim: a soft shadow once tinted dark.</summary>
public static class SoftDisc
{
    private const int Size = 64;

    public static Texture2D Make()
    {
        var texture = new Texture2D(Size, Size) { Name = "SoftDisc" };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = (x + 0.5f) / Size * 2f - 1f;
                var dy = (y + 0.5f) / Size * 2f - 1f;
                var fade = 1f - Math.Clamp(MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                texture.SetPixel(x, y, Color.White.WithAlpha(fade * fade));
            }
        }
        texture.Apply();
        return texture;
    }
}
