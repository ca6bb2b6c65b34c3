namespace MemoryWalk.Platform.Map.Packages;

/// <summary>
/// One PMTiles directory, inflated: its entries sorted by tile id. On disk it is a count and then
/// four columns of varints: tile ids as differences from the previous one, run lengths, lengths,
/// and offsets (0 meaning "right after the previous entry", any other value the offset plus one).
/// An entry with a run length of 0 points at a leaf directory, not at a tile.
/// </summary>
internal sealed class PmTilesDirectory
{
    private readonly Entry[] _entries;

    private PmTilesDirectory(Entry[] entries) => _entries = entries;

    public int Count => _entries.Length;

    /// <param name="TileId">The first tile the entry holds.</param>
    /// <param name="Offset">From the start of the tile data, or of the leaf directories for a leaf.</param>
    /// <param name="RunLength">How many tiles in a row share these bytes; 0 for a leaf directory.</param>
    public readonly record struct Entry(ulong TileId, ulong Offset, uint Length, uint RunLength)
    {
        public bool IsLeaf => RunLength == 0;
    }

    /// <summary>Reads an inflated directory; throws <see cref="InvalidDataException"/> for one that is cut short or makes no sense.</summary>
    public static PmTilesDirectory Parse(ReadOnlySpan<byte> data)
    {
        var at = 0;
        var count = ReadVarint(data, ref at);
        // Each entry takes at least four bytes, so a count past that is a lie that would take memory.
        if (count > (ulong)data.Length / 4) throw new InvalidDataException($"a directory claims {count} entries in {data.Length} bytes");
        var entries = new Entry[(int)count];
        ulong id = 0;
        for (var i = 0; i < entries.Length; i++)
        {
            var step = ReadVarint(data, ref at);
            if (id + step < id) throw new InvalidDataException("a directory's tile ids overflow");
            id += step;
            entries[i] = new Entry(id, 0, 0, 0);
        }
        for (var i = 0; i < entries.Length; i++) entries[i] = entries[i] with { RunLength = Narrow(ReadVarint(data, ref at)) };
        for (var i = 0; i < entries.Length; i++) entries[i] = entries[i] with { Length = Narrow(ReadVarint(data, ref at)) };
        for (var i = 0; i < entries.Length; i++)
        {
            var value = ReadVarint(data, ref at);
            if (value == 0 && i == 0) throw new InvalidDataException("a directory's first offset refers to an entry before it");
            var previous = i > 0 ? entries[i - 1] : default;
            entries[i] = entries[i] with { Offset = value == 0 ? previous.Offset + previous.Length : value - 1 };
        }
        return new PmTilesDirectory(entries);
    }

    /// <summary>The entry that holds the tile, or the leaf directory that may; none when neither does.</summary>
    public Entry? Find(ulong tileId)
    {
        int low = 0, high = _entries.Length - 1;
        while (low <= high)
        {
            var middle = (low + high) >> 1;
            var id = _entries[middle].TileId;
            if (id < tileId) low = middle + 1;
            else if (id > tileId) high = middle - 1;
            else return _entries[middle];
        }
        // high is now the last entry that starts before the tile.
        if (high < 0) return null;
        var entry = _entries[high];
        return entry.IsLeaf || tileId - entry.TileId < entry.RunLength ? entry : null;
    }

    private static ulong ReadVarint(ReadOnlySpan<byte> data, ref int at)
    {
        ulong value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (at >= data.Length) throw new InvalidDataException("a directory ends within an entry");
            var b = data[at++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw new InvalidDataException("a directory holds a number longer than 64 bits");
    }

    private static uint Narrow(ulong value) =>
        value <= uint.MaxValue ? (uint)value : throw new InvalidDataException("a directory's entry is longer than 4 GiB");
}
