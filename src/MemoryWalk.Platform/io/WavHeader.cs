using System.Buffers.Binary;

namespace MemoryWalk.Platform.IO;

/// <summary>The format and length of a PCM WAV file, from its RIFF chunks.</summary>
public readonly record struct WavHeader(int SampleRate, int Channels, int BitsPerSample, long DataBytes)
{
    /// <summary>How far a header may reach before its samples; a longer one is taken for junk.</summary>
    public const int MaxHeaderBytes = 64 * 1024;

    /// <summary>
    /// The data size a writer leaves when it streams to a pipe and cannot go back for the real one
    /// (espeak-ng's, or the largest there is): the samples then run to the end.
    /// </summary>
    public static bool IsUnknownSize(long dataBytes) => dataBytes >= 0x7FFF_0000;

    /// <summary>Where the samples start: the header's length.</summary>
    public int DataOffset { get; init; }

    public int FrameBytes => Channels * (BitsPerSample / 8);

    public int BytesPerSecond => SampleRate * FrameBytes;

    public double Seconds => DataBytes / (double)BytesPerSecond;

    /// <summary>The header of the file at <paramref name="path"/>; anything but PCM WAV is an <see cref="InvalidDataException"/>.</summary>
    public static WavHeader Read(string path)
    {
        using var file = File.OpenRead(path);
        return Read(file);
    }

    /// <summary>The header of a whole WAV in a stream that knows its length; the samples count to its end at most.</summary>
    public static WavHeader Read(Stream stream)
    {
        var head = new byte[(int)Math.Min(MaxHeaderBytes, stream.Length - stream.Position)];
        var read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (!TryParse(head.AsSpan(0, read), out var header))
            throw new InvalidDataException(read < 12 || !head.AsSpan(8, 4).SequenceEqual("WAVE"u8) ? "Not a WAV file." : "The WAV file has no samples.");
        return header with { DataBytes = Math.Min(header.DataBytes, stream.Length - header.DataOffset) };
    }

    /// <summary>
    /// Reads the header from the first bytes of a WAV as they come (a pipe): false while more are
    /// needed to reach the samples. <see cref="DataBytes"/> is what the header says, which a
    /// streaming writer leaves unknown (<see cref="IsUnknownSize"/>). What cannot be PCM WAV, or
    /// describes a format no sample rate, channel count and sample size can have, is an <see cref="InvalidDataException"/>.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out WavHeader header)
    {
        header = default;
        if (bytes.Length < 12) return false;
        if (!bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8)) throw new InvalidDataException("Not a WAV file.");

        (int Rate, int Channels, int Bits)? format = null;
        long at = 12;
        while (at + 8 <= bytes.Length)
        {
            var chunk = bytes.Slice((int)at, 8);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            var body = at + 8;
            if (chunk[..4].SequenceEqual("data"u8))
            {
                if (format is not { } f) throw new InvalidDataException("The WAV file has no usable format before its samples.");
                header = new WavHeader(f.Rate, f.Channels, f.Bits, size) { DataOffset = (int)body };
                return true;
            }
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("The WAV file's format is cut short.");
                if (body + 16 > bytes.Length) break;
                format = Format(bytes.Slice((int)body, 16));
            }
            at = body + size + (size & 1);
        }
        if (bytes.Length >= MaxHeaderBytes) throw new InvalidDataException("The WAV file has no samples.");
        return false;
    }

    private static (int Rate, int Channels, int Bits) Format(ReadOnlySpan<byte> body)
    {
        if (BinaryPrimitives.ReadUInt16LittleEndian(body) != 1) throw new InvalidDataException("The WAV file is not plain PCM.");
        var channels = (int)BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
        var bits = (int)BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
        // Counted wide, so a rate, channel count and sample size whose product overflows are refused rather than wrapped.
        var bytesPerSecond = rate * (ulong)channels * (ulong)(bits / 8);
        if (rate == 0 || channels == 0 || bits < 8 || bits % 8 != 0 || bytesPerSecond > int.MaxValue)
            throw new InvalidDataException("The WAV file has no usable format before its samples.");
        return ((int)rate, channels, bits);
    }
}
