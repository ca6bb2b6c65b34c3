using System.Buffers.Binary;

namespace MemoryWalk.Platform.IO;

/// <summary>
/// A WAV's cue points (its "cue " chunk): places in the samples, in sample frames, that audio
/// editors show as markers. A spoken reading keeps where each of its sentences begins in them.
/// </summary>
public static class WavCues
{
    private const int PointBytes = 24;

    /// <summary>The chunk's length for this many points, with its id and size.</summary>
    public static int ChunkBytes(int count) => 8 + 4 + count * PointBytes;

    internal static void Write(Span<byte> chunk, IReadOnlyList<int> frames)
    {
        "cue "u8.CopyTo(chunk);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk[4..], (uint)(chunk.Length - 8));
        BinaryPrimitives.WriteUInt32LittleEndian(chunk[8..], (uint)frames.Count);
        for (var i = 0; i < frames.Count; i++)
        {
            var point = chunk.Slice(12 + i * PointBytes, PointBytes);
            BinaryPrimitives.WriteUInt32LittleEndian(point, (uint)i + 1);
            BinaryPrimitives.WriteUInt32LittleEndian(point[4..], (uint)frames[i]);
            "data"u8.CopyTo(point[8..]);
            BinaryPrimitives.WriteUInt32LittleEndian(point[12..], 0);
            BinaryPrimitives.WriteUInt32LittleEndian(point[16..], 0);
            BinaryPrimitives.WriteUInt32LittleEndian(point[20..], (uint)frames[i]);
        }
    }

    /// <summary>
    /// The cue points of the chunk before the samples, in order, from a WAV's first bytes (as far
    /// as its header reaches); null where there is none, or it is cut short or damaged.
    /// </summary>
    public static int[]? Read(ReadOnlySpan<byte> head)
    {
        long at = 12;
        while (at + 8 <= head.Length)
        {
            var id = head.Slice((int)at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(head[((int)at + 4)..]);
            var body = at + 8;
            if (id.SequenceEqual("data"u8)) return null;
            if (id.SequenceEqual("cue "u8))
            {
                if (size < 4 || body + size > head.Length) return null;
                var count = BinaryPrimitives.ReadUInt32LittleEndian(head[(int)body..]);
                if (4 + count * (long)PointBytes > size) return null;
                var frames = new int[count];
                for (var i = 0; i < count; i++)
                {
                    var offset = BinaryPrimitives.ReadUInt32LittleEndian(head[((int)body + 4 + i * PointBytes + 20)..]);
                    if (offset > int.MaxValue) return null;
                    frames[i] = (int)offset;
                }
                Array.Sort(frames);
                return frames;
            }
            at = body + size + (size & 1);
        }
        return null;
    }
}
