using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Map.Packages;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Map.Packages;

public sealed class MbTilesPackageTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-mbtiles-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Tiles_are_found_by_their_xyz_id_although_rows_count_from_the_south()
    {
        var tiles = PackageFixtures.Pyramid(3);
        var path = Write("pyramid.mbtiles", tiles, new() { ["format"] = "png" });

        using var package = TilePackage.Open(path);
        foreach (var (id, bytes) in tiles) Assert.Equal(bytes, package.ReadTile(id));
        Assert.Null(package.ReadTile(new TileId(4, 0, 0)));
    }

    [Fact]
    public void The_metadata_gives_type_zooms_bounds_and_a_plain_text_credit()
    {
        var path = Write("lisbon.mbtiles", PackageFixtures.Pyramid(1), new()
        {
            ["format"] = "pbf",
            ["minzoom"] = "5",
            ["maxzoom"] = "14",
            ["bounds"] = "-9.25,38.68,-9.08,38.80",
            ["attribution"] = "<a href=\"https://openmaptiles.org/\" target=\"_blank\">&copy; OpenMapTiles</a> <a href=\"https://www.openstreetmap.org/copyright\">&copy; OpenStreetMap contributors</a>",
        });

        using var package = TilePackage.Open(path);
        Assert.Equal((PackageTileType.Mvt, "pbf", 5, 14), (package.TileType, package.TileTypeName, package.MinZoom, package.MaxZoom));
        Assert.Equal(new GeoBounds(-9.25, 38.68, -9.08, 38.80), package.Bounds);
        Assert.Equal("© OpenMapTiles © OpenStreetMap contributors", package.Attribution);
    }

    [Fact]
    public void Without_zooms_and_bounds_in_the_metadata_the_tiles_give_the_zooms_and_the_world_is_covered()
    {
        var path = Write("bare.mbtiles", PackageFixtures.Pyramid(2), new() { ["format"] = "jpg", ["bounds"] = "nonsense" });

        using var package = TilePackage.Open(path);
        Assert.Equal((PackageTileType.Jpeg, 0, 2), (package.TileType, package.MinZoom, package.MaxZoom));
        Assert.Equal(GeoBounds.World, package.Bounds);
        Assert.Equal("", package.Attribution);
    }

    [Fact]
    public void A_file_name_that_reads_like_connection_settings_is_only_a_file_name_and_is_never_written()
    {
        var path = Write("x;Mode=ReadWriteCreate;Cache=Shared.mbtiles", PackageFixtures.Pyramid(1), new() { ["format"] = "png" });
        var (bytes, written) = (File.ReadAllBytes(path), File.GetLastWriteTimeUtc(path));

        using (var package = TilePackage.Open(path))
        {
            Assert.NotNull(package.ReadTile(new TileId(1, 1, 0)));
        }

        Assert.Equal([Path.GetFileName(path)], Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "missing", "there is no such file" },
        { "folder", "it is a folder" },
        { "text", "it is not an SQLite file" },
        { "empty tables", "without the MBTiles tables 'metadata' and 'tiles'" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_no_mbtiles_package_is_refused_with_the_reason(string kind, string reason)
    {
        var path = PackageFixtures.BadFile(_folder, kind + ".mbtiles");
        var refused = Assert.Throws<InvalidDataException>(() => TilePackage.Open(path));
        Assert.Contains(reason, refused.Message);
        Assert.False(kind == "missing" && File.Exists(path), "opening must not create the file");
    }

    private string Write(string name, Dictionary<TileId, byte[]> tiles, Dictionary<string, string> metadata)
    {
        var path = Path.Combine(_folder, name);
        MbTilesWriter.Write(path, tiles, metadata);
        return path;
    }
}
