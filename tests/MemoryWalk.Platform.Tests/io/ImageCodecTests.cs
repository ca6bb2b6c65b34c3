using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Render;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.IO;

public class ImageCodecTests
{
    /// <summary>A smooth picture with a see-through corner: JPEG keeps the first and must drop the second.</summary>
    private static Texture2D Gradient(int width, int height)
    {
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                texture.Pixels[i] = (byte)(x * 255 / (width - 1));
                texture.Pixels[i + 1] = (byte)(y * 255 / (height - 1));
                texture.Pixels[i + 2] = 128;
                texture.Pixels[i + 3] = (byte)(x < width / 4 && y < height / 4 ? 0 : 255);
            }
        }
        return texture;
    }

    /// <summary>The number of colour components in the JPEG's frame header (SOF0 or SOF2).</summary>
    private static int JpegComponents(byte[] jpeg)
    {
        for (var i = 2; i + 9 < jpeg.Length; i++)
        {
            if (jpeg[i] == 0xFF && jpeg[i + 1] is 0xC0 or 0xC2) return jpeg[i + 9];
        }
        return -1;
    }

    [Fact]
    public void AJpegAtQuality85RoundTripsAsOpaqueRgbCloseToTheOriginal()
    {
        var original = Gradient(256, 256);

        var jpeg = ImageCodec.EncodeJpeg(original, 85);
        Assert.Equal([0xFF, 0xD8], jpeg[..2]);
        Assert.Equal(3, JpegComponents(jpeg));

        var decoded = new Texture2D(2, 2);
        Assert.True(ImageCodec.DecodeInto(decoded, jpeg));
        Assert.Equal((256, 256), (decoded.Width, decoded.Height));

        long error = 0;
        for (var i = 0; i < decoded.Pixels.Length; i += 4)
        {
            Assert.Equal(255, decoded.Pixels[i + 3]);
            for (var c = 0; c < 3; c++) error += Math.Abs(decoded.Pixels[i + c] - original.Pixels[i + c]);
        }
        var meanError = error / (256.0 * 256 * 3);
        Assert.InRange(meanError, 0, 2.0);
    }

    [Fact]
    public void LowerQualityGivesASmallerFile()
    {
        var texture = Gradient(128, 128);
        Assert.True(ImageCodec.EncodeJpeg(texture, 30).Length < ImageCodec.EncodeJpeg(texture, 95).Length);
    }

    [Fact]
    public void APngDecodesToItsExactPixels()
    {
        var texture = new Texture2D(2, 2);
        Assert.True(ImageCodec.DecodeInto(texture, TileImages.RenderTile(3, 2, 5)));

        Assert.Equal((256, 256), (texture.Width, texture.Height));
        var (r, g, b) = TileImages.ColorOf(3, 2, 5);
        Assert.Equal(Color.FromBytes(r, g, b), texture.GetPixel(128, 128));
        Assert.Equal(Color.FromBytes((byte)(r / 2), (byte)(g / 2), (byte)(b / 2)), texture.GetPixel(0, 0));
    }

    public static TheoryData<string, string> BadImages => new()
    {
        { "empty", "empty" },
        { "garbage", "not a PNG, JPEG or WebP" },
        { "truncated", "truncated" },
        { "bomb", "over the limit" },
    };

    private static byte[] BadImage(string kind) => kind switch
    {
        "empty" => [],
        "garbage" => TileImages.Garbage(),
        "truncated" => TileImages.RenderTile(1, 0, 0)[..300],
        _ => TileImages.Bomb,
    };

    [Theory]
    [MemberData(nameof(BadImages))]
    public void AFailedDecodeSaysWhyAndLeavesTheTextureAsItWas(string kind, string reason)
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixel(1, 1, Color.White);
        var before = (texture.Pixels, texture.Version);

        Assert.False(ImageCodec.TryDecode(BadImage(kind), ImageCodec.DefaultMaxPixels, out var image, out var error));
        Assert.Null(image);
        Assert.Contains(reason, error);

        Assert.False(ImageCodec.DecodeInto(texture, BadImage(kind)));
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Same(before.Pixels, texture.Pixels);
        Assert.Equal(before.Version, texture.Version);
        Assert.Equal(Color.White, texture.GetPixel(1, 1));
    }

    [Fact]
    public void ThePixelLimitIsInclusive()
    {
        var png = TileImages.RenderTile(2, 1, 1);
        Assert.True(ImageCodec.TryDecode(png, 256 * 256, out _, out _));
        Assert.False(ImageCodec.TryDecode(png, 256 * 256 - 1, out _, out var error));
        Assert.Equal("the image is 256×256 pixels, over the limit of 65535 pixels", error);
    }
}
