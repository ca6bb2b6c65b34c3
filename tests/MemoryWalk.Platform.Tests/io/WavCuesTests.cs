using System.Buffers.Binary;
using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Tests.IO;

public sealed class WavCuesTests
{
    private static readonly WavHeader Format = new(22050, 1, 16, 0);

    [Fact]
    public void CuePointsComeBackInOrderAndTheSamplesStayWhereTheHeaderSays()
    {
        var samples = Enumerable.Range(0, 2000).Select(i => (byte)i).ToArray();

        var wav = WavWriter.Bytes(Format, samples, [0, 300, 700]);

        Assert.Equal([0, 300, 700], WavCues.Read(wav) ?? []);
        var header = WavHeader.Read(new MemoryStream(wav));
        Assert.Equal(samples, wav[header.DataOffset..]);
        Assert.Equal(samples.Length, header.DataBytes);
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
    }

    [Theory]
    // No cue chunk at all; one cut off by the end of what was read; one that claims more points than it holds.
    [InlineData("none")]
    [InlineData("cut")]
    [InlineData("overcounted")]
    public void AWavWithoutWholeCuePointsHasNone(string fault)
    {
        var wav = WavWriter.Bytes(Format, new byte[100], fault == "none" ? null : [0, 50]);
        if (fault == "overcounted") BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(36 + 8), 3);

        Assert.Null(WavCues.Read(fault == "cut" ? wav[..60] : wav));
    }
}
