namespace MemoryWalk.Platform.Render;

/// <summary>
/// The smaller levels of an RGBA image, each half the one before (rounded down, at least one pixel)
/// down to 1 × 1, laid one after another as the GPU takes them. Made on the CPU so a worker can
/// build them: the GL's own generation costs the main thread 30-45 ms a texture on software GL.
/// </summary>
public static class MipChain
{
    /// <summary>The levels below <paramref name="rgba"/>, by 2 × 2 averages; empty for a 1 × 1 image.</summary>
    public static byte[] Build(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var chain = new byte[Bytes(width, height)];
        var source = rgba;
        var offset = 0;
        while (width > 1 || height > 1)
        {
            var w = Math.Max(1, width / 2);
            var h = Math.Max(1, height / 2);
            var target = chain.AsSpan(offset, w * h * 4);
            Halve(source, width, height, target, w, h);
            source = target;
            (width, height) = (w, h);
            offset += target.Length;
        }
        return chain;
    }

    /// <summary>How many levels an image has, itself included.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            levels++;
        }
        return levels;
    }

    /// <summary>The bytes of the levels below a <paramref name="width"/> × <paramref name="height"/> image.</summary>
    public static int Bytes(int width, int height)
    {
        var bytes = 0;
        while (width > 1 || height > 1)
        {
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            bytes += width * height * 4;
        }
        return bytes;
    }

    private static void Halve(ReadOnlySpan<byte> source, int sw, int sh, Span<byte> target, int w, int h)
    {
        for (var y = 0; y < h; y++)
        {
            // An odd or single row or column is reused rather than read past.
            var row0 = 2 * y * sw * 4;
            var row1 = Math.Min(2 * y + 1, sh - 1) * sw * 4;
            for (var x = 0; x < w; x++)
            {
                var c0 = 2 * x * 4;
                var c1 = Math.Min(2 * x + 1, sw - 1) * 4;
                var t = (y * w + x) * 4;
                for (var c = 0; c < 4; c++)
                {
                    target[t + c] = (byte)((source[row0 + c0 + c] + source[row0 + c1 + c] + source[row1 + c0 + c] + source[row1 + c1 + c] + 2) >> 2);
                }
            }
        }
    }
}
