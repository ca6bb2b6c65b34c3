using System.Diagnostics.CodeAnalysis;
using MemoryWalk.Platform.Render;
using SkiaSharp;

namespace MemoryWalk.Platform.IO;

/// <summary>
/// PNG, JPEG and WebP decoding and JPEG encoding through SkiaSharp. Safe to call from any thread: it
/// touches no scene state.
/// </summary>
public static class ImageCodec
{
    /// <summary>4096 × 4096: far above any map tile, far below what a decompression bomb claims.</summary>
    public const int DefaultMaxPixels = 4096 * 4096;

    /// <summary>
    /// Decodes a PNG, JPEG or WebP. The size is read from the header first, so an image over
    /// <paramref name="maxPixels"/> is refused before any pixel memory is taken.
    /// </summary>
    public static unsafe bool TryDecode(ReadOnlySpan<byte> data, int maxPixels, [NotNullWhen(true)] out DecodedImage? image, out string error)
    {
        image = null;
        if (data.IsEmpty)
        {
            error = "the body is empty";
            return false;
        }
        // Skia reads the caller's bytes where they lie, for as long as they are pinned here.
        fixed (byte* bytes = data)
        {
            using var skData = SKData.Create((IntPtr)bytes, data.Length);
            return TryDecode(skData, data.Length, maxPixels, out image, out error);
        }
    }

    private static bool TryDecode(SKData skData, int length, int maxPixels, [NotNullWhen(true)] out DecodedImage? image, out string error)
    {
        image = null;
        using var codec = SKCodec.Create(skData);
        if (codec is null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg or SKEncodedImageFormat.Webp))
        {
            error = $"the body is not a PNG, JPEG or WebP image ({length} bytes)";
            return false;
        }
        var (width, height) = (codec.Info.Width, codec.Info.Height);
        if (width <= 0 || height <= 0 || (long)width * height > maxPixels)
        {
            error = $"the image is {width}×{height} pixels, over the limit of {maxPixels} pixels";
            return false;
        }

        var rgba = new byte[width * height * 4];
        var result = codec.GetPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), rgba);
        if (result != SKCodecResult.Success)
        {
            // Skia fills the missing rows of a cut-off image and says IncompleteInput: that is a failure here.
            error = result == SKCodecResult.IncompleteInput ? "the image data is truncated" : $"the image does not decode ({result})";
            return false;
        }
        image = new DecodedImage(width, height, rgba);
        error = "";
        return true;
    }

    /// <summary>Decodes into the texture; on failure the texture keeps its size and pixels.</summary>
    public static bool DecodeInto(Texture2D texture, ReadOnlySpan<byte> data, int maxPixels = DefaultMaxPixels)
    {
        if (!TryDecode(data, maxPixels, out var image, out _)) return false;
        image.ApplyTo(texture);
        return true;
    }

    /// <summary>The image as a PNG, alpha kept: how a tile server would send it.</summary>
    public static byte[] EncodePng(DecodedImage image) => EncodePng(image.Width, image.Height, image.Rgba);

    /// <summary>The texture as a PNG with its alpha.</summary>
    public static byte[] EncodePng(Texture2D texture) => EncodePng(texture.Width, texture.Height, texture.Pixels);

    private static unsafe byte[] EncodePng(int width, int height, byte[] rgba)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        fixed (byte* pixels = rgba)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)pixels);
            using var encoded = pixmap.Encode(SKPngEncoderOptions.Default)
                ?? throw new InvalidOperationException($"PNG encoding of a {width}×{height} image failed.");
            return encoded.ToArray();
        }
    }

    /// <summary>The texture as a JPEG of 24-bit RGB: alpha is dropped, not blended.</summary>
    public static unsafe byte[] EncodeJpeg(Texture2D texture, int quality)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(quality, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(quality, 100);
        // Declaring the pixels opaque makes Skia ignore the alpha bytes and write three components.
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        fixed (byte* pixels = texture.Pixels)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)pixels);
            using var encoded = pixmap.Encode(new SKJpegEncoderOptions(quality, SKJpegEncoderDownsample.Downsample420, SKJpegEncoderAlphaOption.Ignore))
                ?? throw new InvalidOperationException($"JPEG encoding of a {texture.Width}×{texture.Height} texture failed.");
            return encoded.ToArray();
        }
    }
}
