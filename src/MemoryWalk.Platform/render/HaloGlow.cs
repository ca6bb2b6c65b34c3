
namespace MemoryWalk.Platform.Render;

/// <summary>The soft disc every halo is drawn with: white, its alpha falling smoothly to nothing at the rim.</summary>
internal static class HaloGlow
{
    private const int Size = 64;

    public static Texture2D Texture { get; } = Build();

    private static Texture2D Build()
    {
        var texture = new Texture2D(Size, Size) { Name = "HaloGlow" };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = (x + 0.5f) / Size * 2f - 1f;
                var dy = (y + 0.5f) / Size * 2f - 1f;
                var fade = 1f - Math.Clamp(MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                texture.SetPixel(x, y, Color.White.WithAlpha(fade * fade * (3f - 2f * fade)));
            }
        }
        return texture;
    }
}
