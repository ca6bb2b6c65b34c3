using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Map.Packages;

namespace MemoryWalk.TestSupport;

/// <summary>
/// Writes PMTiles version 3 files for tests: tiles in Hilbert order, identical neighbours folded
/// into runs, and, when asked, the entries spread over leaf directories. Written from the format's
/// description, and checked against the npm <c>pmtiles</c> reader, not against the app's reader.
/// </summary>
public static class PmTilesWriter
{
    public sealed record Layout
    {
        /// <summary>Entries per leaf directory; 0 keeps every entry in the root.</summary>
        public int EntriesPerLeaf { get; init; }

        public bool GzipDirectories { get; init; } = true;

        /// <summary>1 MVT, 2 PNG, 3 JPEG, 4 WebP, 5 AVIF.</summary>
        public byte TileType { get; init; } = 2;

        /// <summary>1 none, 2 gzip.</summary>
        public byte TileCompression { get; init; } = 1;

        public string? Attribution { get; init; }

        public GeoBounds Bounds { get; init; } = GeoBounds.World;
    }

    public static void Write(string path, IReadOnlyDictionary<TileId, byte[]> tiles, Layout? layout = null) =>
        File.WriteAllBytes(path, Bytes(tiles, layout ?? new Layout()));

    public static byte[] Bytes(IReadOnlyDictionary<TileId, byte[]> tiles, Layout layout)
    {
        var data = new MemoryStream();
        var entries = new List<(ulong Id, ulong Offset, uint Length, uint Run)>();
        var placed = new Dictionary<string, (ulong Offset, uint Length)>();
        byte[]? previous = null;
        foreach (var (id, bytes) in tiles.Select(t => (Id: TileIdOf(t.Key), t.Value)).OrderBy(t => t.Id))
        {
            var last = entries.Count - 1;
            if (previous is not null && bytes.AsSpan().SequenceEqual(previous) && entries[last].Id + entries[last].Run == id)
            {
                entries[last] = entries[last] with { Run = entries[last].Run + 1 };
                continue;
            }
            var key = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(bytes));
            if (!placed.TryGetValue(key, out var at))
            {
                at = ((ulong)data.Length, (uint)bytes.Length);
                data.Write(bytes);
                placed[key] = at;
            }
            entries.Add((id, at.Offset, at.Length, 1));
            previous = bytes;
        }

        byte[] root;
        var leaves = new MemoryStream();
        if (layout.EntriesPerLeaf > 0 && entries.Count > layout.EntriesPerLeaf)
        {
            var pointers = new List<(ulong, ulong, uint, uint)>();
            foreach (var chunk in entries.Chunk(layout.EntriesPerLeaf))
            {
                var leaf = Directory(chunk, layout.GzipDirectories);
                pointers.Add((chunk[0].Id, (ulong)leaves.Length, (uint)leaf.Length, 0));
                leaves.Write(leaf);
            }
            root = Directory(pointers, layout.GzipDirectories);
        }
        else root = Directory(entries, layout.GzipDirectories);

        var metadataJson = Encoding.UTF8.GetBytes(layout.Attribution is null ? "{}" : System.Text.Json.JsonSerializer.Serialize(new { attribution = layout.Attribution }));
        var metadata = layout.GzipDirectories ? Gzip(metadataJson) : metadataJson;
        var zooms = tiles.Keys.Select(t => t.Z).DefaultIfEmpty(0).ToList();

        var header = new byte[PmTilesHeaderLength];
        "PMTiles"u8.CopyTo(header);
        header[7] = 3;
        ulong rootAt = PmTilesHeaderLength, metadataAt = rootAt + (ulong)root.Length, leavesAt = metadataAt + (ulong)metadata.Length, dataAt = leavesAt + (ulong)leaves.Length;
        ulong[] sections = [rootAt, (ulong)root.Length, metadataAt, (ulong)metadata.Length, leavesAt, (ulong)leaves.Length, dataAt, (ulong)data.Length,
            (ulong)tiles.Count, (ulong)entries.Count, (ulong)placed.Count];
        for (var i = 0; i < sections.Length; i++) BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(8 + 8 * i), sections[i]);
        header[96] = 1; // clustered
        header[97] = layout.GzipDirectories ? (byte)2 : (byte)1;
        header[98] = layout.TileCompression;
        header[99] = layout.TileType;
        header[100] = (byte)zooms.Min();
        header[101] = (byte)zooms.Max();
        var b = layout.Bounds;
        int[] corners = [E7(b.West), E7(b.South), E7(b.East), E7(b.North)];
        for (var i = 0; i < 4; i++) BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(102 + 4 * i), corners[i]);
        header[118] = (byte)zooms.Min();
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(119), E7((b.West + b.East) / 2));
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(123), E7((b.South + b.North) / 2));

        var file = new MemoryStream();
        file.Write(header);
        file.Write(root);
        file.Write(metadata);
        leaves.WriteTo(file);
        data.WriteTo(file);
        return file.ToArray();
    }

    public const int PmTilesHeaderLength = 127;

    /// <summary>The tile's place on the Hilbert line, as the format's own description computes it.</summary>
    public static ulong TileIdOf(TileId tile)
    {
        ulong acc = 0;
        for (var z = 0; z < tile.Z; z++) acc += 1UL << (2 * z);
        long n = 1L << tile.Z, x = tile.X, y = tile.Y;
        ulong d = 0;
        for (var s = n / 2; s > 0; s /= 2)
        {
            long rx = (x & s) > 0 ? 1 : 0, ry = (y & s) > 0 ? 1 : 0;
            d += (ulong)(s * s * ((3 * rx) ^ ry));
            if (ry == 0)
            {
                if (rx == 1) { x = s - 1 - x; y = s - 1 - y; }
                (x, y) = (y, x);
            }
        }
        return acc + d;
    }

    /// <summary>One directory: the count, then the four columns of varints.</summary>
    public static byte[] Directory(IReadOnlyList<(ulong Id, ulong Offset, uint Length, uint Run)> entries, bool gzip)
    {
        var bytes = new MemoryStream();
        Varint(bytes, (ulong)entries.Count);
        ulong last = 0;
        foreach (var e in entries) { Varint(bytes, e.Id - last); last = e.Id; }
        foreach (var e in entries) Varint(bytes, e.Run);
        foreach (var e in entries) Varint(bytes, e.Length);
        for (var i = 0; i < entries.Count; i++)
        {
            var follows = i > 0 && entries[i].Offset == entries[i - 1].Offset + entries[i - 1].Length;
            Varint(bytes, follows ? 0 : entries[i].Offset + 1);
        }
        return gzip ? Gzip(bytes.ToArray()) : bytes.ToArray();
    }

    public static byte[] Gzip(byte[] data)
    {
        var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true)) gzip.Write(data);
        return output.ToArray();
    }

    private static void Varint(Stream s, ulong value)
    {
        while (value >= 0x80)
        {
            s.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }
        s.WriteByte((byte)value);
    }

    private static int E7(double degrees) => (int)Math.Round(degrees * 1e7);
}
