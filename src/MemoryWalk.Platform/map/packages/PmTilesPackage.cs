using System.Collections.Concurrent;
using System.Text.Json;
using MemoryWalk.Platform.IO;
using Microsoft.Win32.SafeHandles;

namespace MemoryWalk.Platform.Map.Packages;

/// <summary>
/// A PMTiles version 3 package: a header, a root directory, optional leaf directories, JSON
/// metadata and the tiles, all read by offset from one file handle (positionless reads, so any
/// thread may read at once). Directories are checked as they are read: one that points outside
/// the file, or a chain of leaves deeper than the format allows (a loop), is a damaged package.
/// </summary>
public sealed class PmTilesPackage : TilePackage
{
    /// <summary>The root and three levels of leaves, as the format allows.</summary>
    private const int MaxDirectoryDepth = 4;

    // A directory of a whole planet's leaf is a few hundred kilobytes; past these it is no directory.
    private const int MaxDirectoryBytes = 16 * 1024 * 1024;
    private const int MaxMetadataBytes = 4 * 1024 * 1024;
    private const int KeptLeaves = 64;

    private readonly SafeFileHandle _file;
    // Taken once: asking the system for it on every read costs a third of the read.
    private readonly ulong _length;
    private readonly PmTilesHeader _header;
    private readonly Lazy<PmTilesDirectory> _root;
    private readonly ConcurrentDictionary<(ulong, ulong), PmTilesDirectory> _leaves = new();

    private PmTilesPackage(string path, SafeFileHandle file, PmTilesHeader header, string attribution) : base(path)
    {
        _file = file;
        _length = (ulong)RandomAccess.GetLength(file);
        _header = header;
        Attribution = attribution;
        (TileType, TileTypeName) = header.TileType switch
        {
            1 => (PackageTileType.Mvt, "mvt"),
            2 => (PackageTileType.Png, "png"),
            3 => (PackageTileType.Jpeg, "jpeg"),
            4 => (PackageTileType.Webp, "webp"),
            5 => (PackageTileType.Unknown, "avif"),
            var other => (PackageTileType.Unknown, $"number {other}"),
        };
        _root = new Lazy<PmTilesDirectory>(() => ReadDirectory(header.RootOffset, header.RootLength));
    }

    public override PackageTileType TileType { get; }

    public override string TileTypeName { get; }

    public override int MinZoom => _header.MinZoom;

    public override int MaxZoom => _header.MaxZoom;

    public override GeoBounds Bounds => _header.Bounds;

    public override string Attribution { get; }

    /// <summary>How the tiles' bytes are compressed, as the header names it.</summary>
    public string TileCompression => PmTilesHeader.CompressionName(_header.TileCompression);

    internal static PmTilesPackage OpenFile(string path)
    {
        // Shared with writers too: the visitor's own tools are never locked out of their file.
        var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, FileOptions.RandomAccess);
        try
        {
            var start = new byte[PmTilesHeader.Length];
            var header = PmTilesHeader.Parse(start.AsSpan(0, ReadAt(file, start, 0)));
            if (!PmTilesHeader.Readable(header.InternalCompression))
                throw new InvalidDataException($"its directories are compressed with {PmTilesHeader.CompressionName(header.InternalCompression)}, which is not read here");
            var attribution = header.MetadataLength == 0 ? ""
                : AttributionOf(Inflate(Section(file, (ulong)RandomAccess.GetLength(file), header.MetadataOffset, header.MetadataLength, MaxMetadataBytes, "its metadata"), MaxMetadataBytes));
            return new PmTilesPackage(path, file, header, attribution);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public override byte[]? ReadTile(TileId id)
    {
        if (id.Z > PmTilesTileId.MaxZoom) return null;
        var tileId = PmTilesTileId.Of(id);
        var directory = _root.Value;
        for (var depth = 1; ; depth++)
        {
            if (directory.Find(tileId) is not { } entry) return null;
            if (!entry.IsLeaf && !PmTilesHeader.Readable(_header.TileCompression))
                throw new InvalidDataException($"its tiles are compressed with {TileCompression}, which is not read here");
            if (!entry.IsLeaf) return Section(_file, _length, Sum(_header.DataOffset, entry.Offset), entry.Length, MaxTileBytes, "a tile");
            if (depth == MaxDirectoryDepth) throw new InvalidDataException("its leaf directories run deeper than the format allows, or in a loop");
            directory = Leaf(Sum(_header.LeafOffset, entry.Offset), entry.Length);
        }
    }

    public override void Dispose() => _file.Dispose();

    private PmTilesDirectory Leaf(ulong offset, ulong length)
    {
        if (_leaves.TryGetValue((offset, length), out var kept)) return kept;
        var leaf = ReadDirectory(offset, length);
        // A walk over a large package meets many leaves; the few around the view are the ones read again.
        if (_leaves.Count >= KeptLeaves) _leaves.Clear();
        _leaves[(offset, length)] = leaf;
        return leaf;
    }

    private PmTilesDirectory ReadDirectory(ulong offset, ulong length) =>
        PmTilesDirectory.Parse(Inflate(Section(_file, _length, offset, length, MaxDirectoryBytes, "a directory"), MaxDirectoryBytes));

    private static byte[] Inflate(byte[] data, int maxBytes) => BoundedGzip.Inflate(data, maxBytes);

    /// <summary>Bytes from the file, after checking that they lie inside it (as long as it was when opened; one cut short since fails the read).</summary>
    private static byte[] Section(SafeFileHandle file, ulong size, ulong offset, ulong length, int maxBytes, string what)
    {
        if (length > (ulong)maxBytes) throw new InvalidDataException($"{what} claims {length} bytes, over the limit of {maxBytes}");
        if (offset > size || length > size - offset) throw new InvalidDataException($"{what} points outside the file");
        var bytes = new byte[(int)length];
        if (ReadAt(file, bytes, (long)offset) < bytes.Length) throw new IOException($"the file ended while {what} was read");
        return bytes;
    }

    private static int ReadAt(SafeFileHandle file, byte[] into, long offset)
    {
        var done = 0;
        while (done < into.Length)
        {
            var read = RandomAccess.Read(file, into.AsSpan(done), offset + done);
            if (read == 0) break;
            done += read;
        }
        return done;
    }

    private static ulong Sum(ulong a, ulong b) => a + b >= a ? a + b : throw new InvalidDataException("a directory points outside the file");

    private static string AttributionOf(byte[] json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("attribution", out var text) && text.ValueKind == JsonValueKind.String
                ? PlainText(text.GetString())
                : "";
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"its metadata is not JSON ({e.Message})", e);
        }
    }
}
