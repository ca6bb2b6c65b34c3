using System.Buffers.Binary;

namespace MemoryWalk.Platform.Map.Packages;

/// <summary>
/// The fixed 127-byte header of a PMTiles version 3 file: where its sections lie (offsets from the
/// file's start, little-endian), how directories and tiles are compressed, the tile type, the zoom
/// levels and the bounds in degrees × 10⁷.
/// </summary>
internal sealed record PmTilesHeader
{
    public const int Length = 127;

    public const byte CompressionUnknown = 0;
    public const byte CompressionNone = 1;
    public const byte CompressionGzip = 2;

    public ulong RootOffset { get; init; }
    public ulong RootLength { get; init; }
    public ulong MetadataOffset { get; init; }
    public ulong MetadataLength { get; init; }
    public ulong LeafOffset { get; init; }
    public ulong LeafLength { get; init; }
    public ulong DataOffset { get; init; }
    public ulong DataLength { get; init; }
    public byte InternalCompression { get; init; }
    public byte TileCompression { get; init; }
    public byte TileType { get; init; }
    public byte MinZoom { get; init; }
    public byte MaxZoom { get; init; }
    public GeoBounds Bounds { get; init; }

    private static ReadOnlySpan<byte> Magic => "PMTiles"u8;

    /// <summary>Reads the header; throws <see cref="InvalidDataException"/> for another kind of file or version.</summary>
    public static PmTilesHeader Parse(ReadOnlySpan<byte> bytes)
    {
        // Versions 1 and 2 began with "PM" and a version number, and laid out everything else differently.
        if (bytes.Length >= 3 && bytes[0] == 'P' && bytes[1] == 'M' && bytes[2] is 1 or 2)
            throw new InvalidDataException($"it is a PMTiles version {bytes[2]} file; version 3 is read");
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new InvalidDataException("it does not begin with the PMTiles mark");
        if (bytes.Length < Length) throw new InvalidDataException($"it ends within its {Length}-byte header");
        if (bytes[7] != 3) throw new InvalidDataException($"it is a PMTiles version {bytes[7]} file; version 3 is read");

        return new PmTilesHeader
        {
            RootOffset = U64(bytes, 8),
            RootLength = U64(bytes, 16),
            MetadataOffset = U64(bytes, 24),
            MetadataLength = U64(bytes, 32),
            LeafOffset = U64(bytes, 40),
            LeafLength = U64(bytes, 48),
            DataOffset = U64(bytes, 56),
            DataLength = U64(bytes, 64),
            InternalCompression = bytes[97],
            TileCompression = bytes[98],
            TileType = bytes[99],
            MinZoom = bytes[100],
            MaxZoom = bytes[101],
            Bounds = new GeoBounds(Degrees(bytes, 102), Degrees(bytes, 106), Degrees(bytes, 110), Degrees(bytes, 114)),
        };
    }

    private static ulong U64(ReadOnlySpan<byte> bytes, int at) => BinaryPrimitives.ReadUInt64LittleEndian(bytes[at..]);

    private static double Degrees(ReadOnlySpan<byte> bytes, int at) => BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]) / 1e7;

    /// <summary>A compression's name, for messages.</summary>
    public static string CompressionName(byte compression) => compression switch
    {
        CompressionUnknown => "unknown",
        CompressionNone => "none",
        CompressionGzip => "gzip",
        3 => "brotli",
        4 => "zstd",
        _ => $"number {compression}",
    };

    /// <summary>Whether the bytes are ones this reader can inflate (gzip, none, or unnamed, which is told by its first bytes).</summary>
    public static bool Readable(byte compression) => compression is CompressionUnknown or CompressionNone or CompressionGzip;
}
