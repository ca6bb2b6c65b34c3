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
}
