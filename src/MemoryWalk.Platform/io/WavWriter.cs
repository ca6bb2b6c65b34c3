using System.Buffers.Binary;

namespace MemoryWalk.Platform.IO;

/// <summary>
/// PCM samples as a WAV file of the plainest form: the format chunk, the cue points if any, then
/// the samples, with their true sizes.
/// </summary>
public static class WavWriter
{
    private const int PlainHeaderBytes = 44;

    /// <param name="cues">Sample frames to mark, as a "cue " chunk before the samples (see <see cref="WavCues"/>).</param>
    public static byte[] Bytes(WavHeader format, ReadOnlySpan<byte> samples, IReadOnlyList<int>? cues = null)
    {
        var cueBytes = cues is null ? 0 : WavCues.ChunkBytes(cues.Count);
        var headerBytes = PlainHeaderBytes + cueBytes;
        var bytes = new byte[headerBytes + samples.Length];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(bytes.Length - 8));
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)format.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)format.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)format.BytesPerSecond);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)format.FrameBytes);
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], (ushort)format.BitsPerSample);
        if (cues is not null) WavCues.Write(span.Slice(36, cueBytes), cues);
        "data"u8.CopyTo(span[(headerBytes - 8)..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[(headerBytes - 4)..], (uint)samples.Length);
        samples.CopyTo(span[headerBytes..]);
        return bytes;
    }
}
