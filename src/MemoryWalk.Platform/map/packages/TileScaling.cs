using MemoryWalk.Platform.IO;
using SkiaSharp;

namespace MemoryWalk.Platform.Map.Packages;

/// <summary>Part of a tile image drawn, smoothly scaled, into a square of its own.</summary>
internal static class TileScaling
{
    /// <summary>
    /// The part of <paramref name="image"/> that tile <paramref name="drawn"/> covers inside its
    /// ancestor <paramref name="source"/> (all of it when they are the same), <paramref name="pixels"/> square.
    /// </summary>
    public static unsafe DecodedImage Part(DecodedImage image, TileId source, TileId drawn, int pixels)
    {
        var levels = drawn.Z - source.Z;
        var side = 1 << levels;
        var width = (float)image.Width / side;
        var height = (float)image.Height / side;
        var part = SKRect.Create((drawn.X - (source.X << levels)) * width, (drawn.Y - (source.Y << levels)) * height, width, height);
        if (levels == 0 && image.Width == pixels && image.Height == pixels) return image;

        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var output = new SKImageInfo(pixels, pixels, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(output);
        fixed (byte* rgba = image.Rgba)
        {
            using var from = SKImage.FromPixels(info, (IntPtr)rgba, info.RowBytes);
            using var canvas = new SKCanvas(bitmap);
            using var paint = new SKPaint { BlendMode = SKBlendMode.Src };
            canvas.DrawImage(from, part, SKRect.Create(pixels, pixels), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), paint);
        }
        return new DecodedImage(pixels, pixels, bitmap.Bytes);
    }
}
