using SkiaSharp;

namespace MemoryWalk.Platform.Map;

/// <summary>PNG and JPEG tile bodies to RGBA, refusing images too large to be tiles.</summary>
public static class TileDecoder
{
    public const int MaxSide = 1024;

    /// <summary>The decoded image, or null when the body is not an image we take.</summary>
    public static TileImage? Decode(byte[] body)
    {
        using var data = SKData.CreateCopy(body);
        using var codec = SKCodec.Create(data);
        if (codec is null) return null;
        var size = codec.Info;
        if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxSide || size.Height > MaxSide) return null;
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                var result = codec.GetPixels(info, (IntPtr)p);
                if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput)) return null;
            }
        }
        return new TileImage(size.Width, size.Height, pixels);
    }
}
