using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using SkiaSharp;

namespace MemoryWalk.TestSupport;

/// <summary>The images the loopback tile server sends: rendered tiles and a decompression bomb.</summary>
public static class TileImages
{
    public const int TileSize = 256;

    /// <summary>Side of the bomb: 16000² grey pixels, a gibibyte as RGBA, a few hundred kilobytes as PNG.</summary>
    public const int BombSide = 16000;

    /// <summary>Side of the oversized tile: a real server sent tiles this large.</summary>
    public const int OversizedSide = 4096;

    /// <summary>What the gzip bomb inflates to: 256 MiB of zeros.</summary>
    public const long GzipBombBytes = 256L * 1024 * 1024;

    private static readonly Lazy<byte[]> BombPng = new(() => GreyPng(BombSide));
    private static readonly Lazy<byte[]> GzipBombBody = new(() => GzipOfZeros(GzipBombBytes));
    private static readonly Lazy<byte[]> OversizedPng = new(() => GreyPng(OversizedSide));
    private static readonly Lazy<byte[]> NoisePng = new(() => Noise(TileSize));

    public static byte[] Bomb => BombPng.Value;

    public static byte[] Oversized => OversizedPng.Value;

    public static byte[] GzipBomb => GzipBombBody.Value;

    /// <summary>A tile of random pixels: a PNG of about 200 KB that hardly compresses, so its body comes in many reads.</summary>
    public static byte[] NoisyTile => NoisePng.Value;

    private static byte[] Noise(int side)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var random = new Random(11);
        var pixels = bitmap.GetPixelSpan().ToArray();
        random.NextBytes(pixels);
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static byte[] GzipOfZeros(long count)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1024 * 1024];
            for (long written = 0; written < count; written += zeros.Length) gzip.Write(zeros);
        }
        return output.ToArray();
    }

    /// <summary>The colour of a tile's inside (a darker one-pixel border frames it), distinct for neighbours.</summary>
    public static (byte R, byte G, byte B) ColorOf(int z, int x, int y, int revision = 0)
    {
        var h = (uint)(revision == 0 ? HashCode.Combine(z, x, y) : HashCode.Combine(z, x, y, revision));
        // Kept away from black and white so a decode that lost the tile is told apart from it.
        return ((byte)(64 + h % 128), (byte)(64 + (h >> 8) % 128), (byte)(64 + (h >> 16) % 128));
    }

    /// <param name="format">PNG unless asked; a package may hold JPEG or WebP tiles too.</param>
    public static byte[] RenderTile(int z, int x, int y, int revision = 0, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        var (r, g, b) = ColorOf(z, x, y, revision);
        using var bitmap = new SKBitmap(new SKImageInfo(TileSize, TileSize, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor((byte)(r / 2), (byte)(g / 2), (byte)(b / 2)));
            using var fill = new SKPaint { Color = new SKColor(r, g, b) };
            canvas.DrawRect(1, 1, TileSize - 2, TileSize - 2, fill);
        }
        using var data = bitmap.Encode(format, 100);
        return data.ToArray();
    }

    /// <summary>Bytes that start like nothing any decoder knows.</summary>
    public static byte[] Garbage() => Encoding.ASCII.GetBytes("<html>this is not a tile</html>" + new string('#', 500));

    /// <summary>A grey PNG of <paramref name="side"/> pixels squared, small however large the side.</summary>
    private static byte[] GreyPng(int side)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        header[8] = 8; // bit depth; colour type 0 (grey), default compression, filter and interlace
        WriteChunk(png, "IHDR", header);

        using (var compressed = new MemoryStream())
        {
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                var row = new byte[side + 1]; // filter byte 0, then zeros
                for (var i = 0; i < side; i++) zlib.Write(row);
            }
            WriteChunk(png, "IDAT", compressed.ToArray());
        }
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeBytes, data));
        png.Write(word);
    }

    private static uint Crc32(byte[] type, byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var part in new[] { type, data })
        {
            foreach (var b in part)
            {
                crc ^= b;
                for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return ~crc;
    }
}
