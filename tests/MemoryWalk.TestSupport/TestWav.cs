using System.Buffers.Binary;
using MemoryWalk.Platform.IO;

namespace MemoryWalk.TestSupport;

/// <summary>Silent PCM WAV files of a chosen length, as espeak-ng writes them (22050 Hz, mono, 16-bit).</summary>
public static class TestWav
{
    public const int SampleRate = 22050;

    public static byte[] Bytes(double seconds, bool sizeUnknown = false)
    {
        var bytes = WavWriter.Bytes(new WavHeader(SampleRate, 1, 16, 0), new byte[(int)(seconds * SampleRate) * 2]);
        if (sizeUnknown)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), uint.MaxValue);
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(40), uint.MaxValue);
        }
        return bytes;
    }

    public static void Write(string path, double seconds) => File.WriteAllBytes(path, Bytes(seconds));
}
