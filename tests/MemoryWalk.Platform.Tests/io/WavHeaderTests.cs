using System.Buffers.Binary;
using MemoryWalk.Platform.IO;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.IO;

public sealed class WavHeaderTests
{
    [Theory]
    [InlineData(2.5, false)]
    // A writer that streamed to a pipe leaves the sizes at their maximum: the samples run to the end.
    [InlineData(1.25, true)]
    public void TheLengthComesFromTheSamples(double seconds, bool sizeUnknown)
    {
        var header = WavHeader.Read(new MemoryStream(TestWav.Bytes(seconds, sizeUnknown)));

        Assert.Equal((TestWav.SampleRate, 1, 16), (header.SampleRate, header.Channels, header.BitsPerSample));
        Assert.Equal(seconds, header.Seconds, 3);
    }

    [Fact]
    public void ChunksBeforeTheSamplesAreSkipped()
    {
        var wav = TestWav.Bytes(1);
        // A LIST chunk of 5 bytes (padded to 6) between the format and the samples.
        byte[] list = [.. "LIST"u8, 5, 0, 0, 0, 1, 2, 3, 4, 5, 0];
        byte[] withList = [.. wav[..36], .. list, .. wav[36..]];

        Assert.Equal(1, WavHeader.Read(new MemoryStream(withList)).Seconds, 3);
    }

    [Theory]
    [InlineData("not a wav file at all")]
    [InlineData("RIFF\0\0\0\0WAVE")]
    [InlineData("RIFF\0\0\0\0WAVEdata\u0004\0\0\0abcd")]
    public void AnythingElseIsInvalidData(string content)
    {
        Assert.Throws<InvalidDataException>(() => WavHeader.Read(new MemoryStream(System.Text.Encoding.Latin1.GetBytes(content))));
    }

    [Theory]
    // A product past what a byte count can hold would wrap: the reading then never ends, or ends at once.
    [InlineData(uint.MaxValue, 2, 16)]
    [InlineData(2_000_000_000u, 8, 32)]
    [InlineData(0u, 1, 16)]
    [InlineData(22050u, 0, 16)]
    [InlineData(22050u, 1, 12)]
    public void AFormatNoSoundCanHaveIsRefused(uint rate, int channels, int bits)
    {
        var wav = TestWav.Bytes(0.1);
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(24), rate);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(34), (ushort)bits);

        Assert.Throws<InvalidDataException>(() => WavHeader.Read(new MemoryStream(wav)));
    }

    [Fact]
    public void AHeaderComingInPiecesIsReadOnceItsSamplesBegin()
    {
        var wav = TestWav.Bytes(0.5, sizeUnknown: true);

        Assert.False(WavHeader.TryParse(wav.AsSpan(0, 43), out _));
        Assert.True(WavHeader.TryParse(wav.AsSpan(0, 44), out var header));
        Assert.Equal((44, TestWav.SampleRate, true), (header.DataOffset, header.SampleRate, WavHeader.IsUnknownSize(header.DataBytes)));
    }
}
