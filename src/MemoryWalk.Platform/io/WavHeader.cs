using System.Buffers.Binary;

namespace MemoryWalk.Platform.IO;

/// <summary>The format and length of a PCM WAV file, from its RIFF chunks.</summary>
public readonly record struct WavHeader(int SampleRate, int Channels, int BitsPerSample, long DataBytes)
{
    public double Seconds => DataBytes / (double)(SampleRate * Channels * (BitsPerSample / 8));

    /// <summary>The header of the file at <paramref name="path"/>; anything but PCM WAV is an <see cref="InvalidDataException"/>.</summary>
    public static WavHeader Read(string path)
    {
        using var file = File.OpenRead(path);
        return Read(file);
    }

    public static WavHeader Read(Stream stream)
    {
        Span<byte> head = stackalloc byte[12];
        if (stream.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a WAV file.");

        (int Rate, int Channels, int Bits)? format = null;
        Span<byte> chunk = stackalloc byte[8];
        while (stream.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) == 8)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("The WAV file's format is cut short.");
                var body = new byte[Math.Min(size, 64)];
                stream.ReadExactly(body);
                if (BinaryPrimitives.ReadUInt16LittleEndian(body) != 1) throw new InvalidDataException("The WAV file is not plain PCM.");
                format = (BinaryPrimitives.ReadInt32LittleEndian(body.AsSpan(4)), BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(2)), BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(14)));
                stream.Seek(size - body.Length + (size & 1), SeekOrigin.Current);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (format is not { } f || f.Rate <= 0 || f.Channels <= 0 || f.Bits < 8) throw new InvalidDataException("The WAV file has no usable format before its samples.");
                // A writer that streamed its output could not go back for the size: the samples run to the end.
                var data = Math.Min(size, stream.Length - stream.Position);
                return new WavHeader(f.Rate, f.Channels, f.Bits, data);
            }
            else
            {
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        throw new InvalidDataException("The WAV file has no samples.");
    }
}
