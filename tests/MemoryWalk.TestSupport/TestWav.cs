using System.Buffers.Binary;

namespace MemoryWalk.TestSupport;

/// <summary>Silent PCM WAV files of a chosen length, as espeak-ng writes them (22050 Hz, mono, 16-bit).</summary>
public static class TestWav
{
    public const int SampleRate = 22050;

    public static byte[] Bytes(double seconds, bool sizeUnknown = false)
    {
        var data = (int)(seconds * SampleRate) * 2;
        var bytes = new byte[44 + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], sizeUnknown ? uint.MaxValue : (uint)(36 + data));
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], sizeUnknown ? uint.MaxValue : (uint)data);
        return bytes;
    }

    public static void Write(string path, double seconds) => File.WriteAllBytes(path, Bytes(seconds));
}
