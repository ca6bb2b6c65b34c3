using System.IO.Compression;
using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Tests.IO;

public sealed class BoundedGzipTests
{
    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize)) gzip.Write(data);
        return output.ToArray();
    }

    [Fact]
    public void GzipIsInflatedAndAnythingElseIsHandedBackAsItIs()
    {
        var plain = "a vector tile, say"u8.ToArray();

        Assert.Equal(plain, BoundedGzip.Inflate(Gzip(plain), 1024));
        Assert.Same(plain, BoundedGzip.Inflate(plain, 1024));
    }

    [Fact]
    public void ABombIsRefusedAtTheCeilingAndADamagedStreamIsInvalidData()
    {
        // 64 MiB of zeros packs into about 64 KiB.
        var bomb = Gzip(new byte[64 << 20]);
        Assert.True(bomb.Length < 1 << 20);
        Assert.Throws<InvalidDataException>(() => BoundedGzip.Inflate(bomb, 1 << 20));

        byte[] damaged = [0x1F, 0x8B, 8, 0, 0, 0, 0, 0, 0, 3, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF];
        Assert.Throws<InvalidDataException>(() => BoundedGzip.Inflate(damaged, 1 << 20));
    }
}
