using System.Security.Cryptography;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Map.Packages;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Map.Packages;

public sealed class PmTilesPackageTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-pmtiles-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // The format's own examples: zoom 0's one tile, zoom 1's four along the curve, and a few deeper.
    [InlineData(0, 0, 0, 0UL)]
    [InlineData(1, 0, 0, 1UL)]
    [InlineData(1, 0, 1, 2UL)]
    [InlineData(1, 1, 1, 3UL)]
    [InlineData(1, 1, 0, 4UL)]
    [InlineData(2, 1, 3, 11UL)]
    [InlineData(3, 3, 0, 26UL)]
    [InlineData(12, 3423, 1763, 19078479UL)]
    public void Tiles_are_numbered_along_the_hilbert_curve(int z, int x, int y, ulong id)
    {
        Assert.Equal(id, PmTilesTileId.Of(new TileId(z, x, y)));
        Assert.Equal(id, PmTilesWriter.TileIdOf(new TileId(z, x, y)));
    }

    [Fact]
    public void Every_tile_of_a_zoom_has_its_own_id_in_that_zooms_block()
    {
        for (var z = 0; z <= 6; z++)
        {
            var first = ((1UL << (2 * z)) - 1) / 3;
            var ids = new HashSet<ulong>();
            for (var x = 0; x < 1 << z; x++)
            {
                for (var y = 0; y < 1 << z; y++) Assert.True(ids.Add(PmTilesTileId.Of(new TileId(z, x, y))));
            }
            Assert.Equal(first, ids.Min());
            Assert.Equal(first + (ulong)ids.Count - 1, ids.Max());
        }
    }

    public static TheoryData<int, bool> Layouts => new()
    {
        { 0, true },
        { 0, false },
        { 7, true },
        // One entry a leaf: the deepest the root can point.
        { 1, false },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_tile_reads_back_through_the_root_and_the_leaves(int entriesPerLeaf, bool gzip)
    {
        var tiles = WithRuns(PackageFixtures.Pyramid(3));
        var path = Write(tiles, new PmTilesWriter.Layout { EntriesPerLeaf = entriesPerLeaf, GzipDirectories = gzip, Attribution = "© Test" });

        using var package = TilePackage.Open(path);
        Assert.Equal((PackageTileType.Png, 0, 3, "© Test"), (package.TileType, package.MinZoom, package.MaxZoom, package.Attribution));
        foreach (var (id, bytes) in tiles) Assert.Equal(bytes, package.ReadTile(id));
        Assert.Null(package.ReadTile(new TileId(4, 0, 0)));
    }

    [NodePmTilesFact]
    public void Npm_s_pmtiles_reader_reads_the_same_file_the_same()
    {
        var tiles = WithRuns(PackageFixtures.Pyramid(4));
        tiles.Remove(new TileId(4, 5, 9));
        var bounds = new GeoBounds(-9.5, 38.5, -8.75, 39.0);
        var path = Write(tiles, new PmTilesWriter.Layout { EntriesPerLeaf = 16, Attribution = "<a href=\"https://osm.org\">&copy; OSM</a>", Bounds = bounds });
        var asked = PackageFixtures.Pyramid(4).Keys.Append(new TileId(5, 0, 0)).Select(t => (t.Z, t.X, t.Y)).ToList();

        var node = NodePmTiles.Read(path, asked);

        using var package = TilePackage.Open(path);
        Assert.Equal((node.MinZoom, node.MaxZoom), (package.MinZoom, package.MaxZoom));
        Assert.Equal(2, node.TileType);
        Assert.Equal(node.Bounds, new[] { package.Bounds.West, package.Bounds.South, package.Bounds.East, package.Bounds.North });
        Assert.Equal("© OSM", package.Attribution);
        Assert.Contains("&copy; OSM", node.Attribution);
        foreach (var (z, x, y) in asked)
        {
            var ours = package.ReadTile(new TileId(z, x, y)) is { } bytes ? Convert.ToHexStringLower(SHA256.HashData(bytes)) : null;
            Assert.Equal(node.Tiles[$"{z}/{x}/{y}"], ours);
        }
        Assert.Null(node.Tiles["4/5/9"]);
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "mark", "does not begin with the PMTiles mark" },
        { "version 2", "PMTiles version 2 file; version 3 is read" },
        { "version 4", "PMTiles version 4 file; version 3 is read" },
        { "short", "ends within its 127-byte header" },
        { "brotli", "compressed with brotli" },
        { "metadata", "its metadata points outside the file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_no_version_3_package_is_refused_with_the_reason(string fault, string reason)
    {
        var bytes = PmTilesWriter.Bytes(PackageFixtures.Pyramid(1), new PmTilesWriter.Layout());
        switch (fault)
        {
            case "mark": bytes = "<html>not found</html>"u8.ToArray().Concat(new byte[200]).ToArray(); break;
            case "version 2": bytes[0] = (byte)'P'; bytes[1] = (byte)'M'; bytes[2] = 2; break;
            case "version 4": bytes[7] = 4; break;
            case "short": bytes = bytes[..100]; break;
            case "brotli": bytes[97] = 3; break;
            default: BitConverter.TryWriteBytes(bytes.AsSpan(24), (ulong)bytes.Length); break;
        }
        var path = Path.Combine(_folder, "bad.pmtiles");
        File.WriteAllBytes(path, bytes);

        var refused = Assert.Throws<InvalidDataException>(() => TilePackage.Open(path));
        Assert.Contains(reason, refused.Message);
    }

    public static TheoryData<string, string> DamagedDirectories => new()
    {
        { "root outside", "a directory points outside the file" },
        { "leaf outside", "a directory points outside the file" },
        { "tile outside", "a tile points outside the file" },
        { "loop", "deeper than the format allows, or in a loop" },
        { "bomb", "inflated data is larger than" },
        { "garbage", "a directory" },
    };

    [Theory]
    [MemberData(nameof(DamagedDirectories))]
    public void A_damaged_directory_is_a_clear_fault_when_a_tile_is_read(string fault, string reason)
    {
        var path = Path.Combine(_folder, "damaged.pmtiles");
        File.WriteAllBytes(path, Damaged(fault));

        using var package = TilePackage.Open(path);
        var error = Assert.Throws<InvalidDataException>(() => package.ReadTile(new TileId(1, 1, 1)));
        Assert.Contains(reason, error.Message);
    }

    /// <summary>A package whose directories were made wrong, in the way <paramref name="fault"/> names.</summary>
    public static byte[] Damaged(string fault)
    {
        var tiles = PackageFixtures.Pyramid(1);
        var layout = new PmTilesWriter.Layout { EntriesPerLeaf = 2, GzipDirectories = false };
        var bytes = PmTilesWriter.Bytes(tiles, layout);
        var header = bytes[..PmTilesWriter.PmTilesHeaderLength];
        void Set(int at, ulong value) => BitConverter.TryWriteBytes(bytes.AsSpan(at), value);
        switch (fault)
        {
            case "root outside":
                Set(8, (ulong)bytes.Length - 2);
                break;
            case "leaf outside":
                Set(40, (ulong)bytes.Length);
                break;
            case "tile outside":
                Set(56, (ulong)bytes.Length);
                break;
            case "loop":
            {
                // A leaf of five bytes that points at itself.
                var leaf = PmTilesWriter.Directory([(0, 0, 5, 0)], gzip: false);
                Assert.Equal(5, leaf.Length);
                var root = PmTilesWriter.Directory([(0, 0, (uint)leaf.Length, 0)], gzip: false);
                return Rebuilt(header, root, leaf);
            }
            case "bomb":
            {
                var root = PmTilesWriter.Gzip(new byte[64 * 1024 * 1024]);
                header[97] = 2;
                return Rebuilt(header, root, []);
            }
            default:
                return Rebuilt(header, [0xFF, 0xFF, 0xFF], []);
        }
        return bytes;
    }

    /// <summary>A file with the header's zooms and types but the given root and leaves and no tiles.</summary>
    private static byte[] Rebuilt(byte[] header, byte[] root, byte[] leaves)
    {
        var file = (byte[])header.Clone();
        void Set(int at, ulong value) => BitConverter.TryWriteBytes(file.AsSpan(at), value);
        var at = (ulong)file.Length;
        Set(8, at);
        Set(16, (ulong)root.Length);
        Set(24, at + (ulong)root.Length);
        Set(32, 0);
        Set(40, at + (ulong)root.Length);
        Set(48, (ulong)leaves.Length);
        Set(56, at + (ulong)root.Length + (ulong)leaves.Length);
        Set(64, 0);
        return [.. file, .. root, .. leaves];
    }

    /// <summary>Makes the last zoom's tiles of the western half one image, so runs and shared offsets appear.</summary>
    private static Dictionary<TileId, byte[]> WithRuns(Dictionary<TileId, byte[]> tiles)
    {
        var z = tiles.Keys.Max(t => t.Z);
        var same = TileImages.RenderTile(z, 0, 0);
        foreach (var id in tiles.Keys.Where(t => t.Z == z && t.X < 1 << (z - 1)).ToList()) tiles[id] = same;
        return tiles;
    }

    private string Write(Dictionary<TileId, byte[]> tiles, PmTilesWriter.Layout layout)
    {
        var path = Path.Combine(_folder, $"{Guid.NewGuid():N}.pmtiles");
        PmTilesWriter.Write(path, tiles, layout);
        return path;
    }
}
