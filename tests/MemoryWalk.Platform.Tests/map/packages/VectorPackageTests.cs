using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Map.Packages;
using MemoryWalk.Platform.Tests.Map.Vector;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Map.Packages;

/// <summary>The tilemaker package (real producers' output) through the package readers, the source and the map.</summary>
public sealed class VectorPackageTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-vector-package-").FullName;
    private readonly List<string> _warnings = [];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_tilemaker_package_and_its_pmtiles_copy_draw_the_same_named_streets_also_past_the_last_zoom()
    {
        using var mbtiles = TilePackage.Open(TilemakerPackage.MbTiles);
        using var pmtiles = TilePackage.Open(PmTilesCopy(mbtiles.Bounds));
        var fromSqlite = Source(mbtiles);
        var fromPmtiles = Source(pmtiles);

        Assert.Equal((PackageTileType.Mvt, PackageTileType.Mvt), (mbtiles.TileType, pmtiles.TileType));
        Assert.Equal(PackageTileSource.VectorMaxZoom, fromSqlite.MaxZoom);
        foreach (var zoom in new[] { 14, 16, 18 })
        {
            var (id, _, _) = FixtureTiles.Locate(38.7118, -9.1389, zoom, PackageTileSource.VectorTilePixels);
            var drawn = fromSqlite.Render(id);
            Assert.Equal((512, 512), (drawn.Width, drawn.Height));
            Assert.Equal(drawn.Rgba, fromPmtiles.Render(id).Rgba);
            // The Baixa's street names are drawn: ink that no paint of the style comes near.
            Assert.Contains(Enumerable.Range(0, drawn.Width * drawn.Height), i => FixtureTiles.IsInk(FixtureTiles.Pixel(drawn, i % drawn.Width, i / drawn.Width)));
        }
        Assert.Empty(_warnings);
    }

    [Fact]
    public void The_map_shows_the_package_where_it_covers_and_the_basemap_around_it()
    {
        using var package = TilePackage.Open(TilemakerPackage.MbTiles);
        using var map = new TestMap(Source(package));

        map.FramesUntil(() => map.Tiles.Count > 0 && map.Tiles.All(t => t.State == TileState.Loaded), limit: 2000);

        // Where tilemaker wrote a tile to draw from; around it, and where its bounds hold no data, the basemap.
        var inside = map.Tiles.Where(t => package.Bounds.Overlaps(t.Id) && package.ReadTile(FixtureTiles.SourceOf(t.Id)) is not null).ToList();
        Assert.NotEmpty(inside);
        Assert.All(inside, t => Assert.Equal(512, t.Texture.Width));
        Assert.All(map.Tiles.Except(inside), t => Assert.Equal(OfflineBasemap.TilePixels, t.Texture.Width));
        Assert.Empty(_warnings);
    }

    private PackageTileSource Source(TilePackage package) => new(package, warning => { lock (_warnings) _warnings.Add(warning); });

    /// <summary>The package's tiles, as tilemaker gzipped them, in a PMTiles file with leaf directories.</summary>
    private string PmTilesCopy(GeoBounds bounds)
    {
        var path = Path.Combine(_folder, "rossio.pmtiles");
        PmTilesWriter.Write(path, MbTilesWriter.ReadAll(TilemakerPackage.MbTiles), new PmTilesWriter.Layout { TileType = 1, TileCompression = 2, EntriesPerLeaf = 4, Bounds = bounds });
        return path;
    }
}
