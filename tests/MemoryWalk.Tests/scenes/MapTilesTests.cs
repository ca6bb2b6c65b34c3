using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Map.Packages;
using MemoryWalk.Scenes;
using MemoryWalk.TestSupport;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Tests.Scenes;

public sealed class MapTilesTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-map-tiles-").FullName;
    private readonly HeadlessHost _host = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_tiles_option_gives_the_basemap_a_server_or_a_package_to_each_map()
    {
        var package = Package("lisbon.pmtiles", new GeoBounds(-9.5, 38.5, -8.5, 39.0));

        Assert.Null(MapTiles.ForMap(_host.Scene, null));
        Assert.IsType<XyzTileSource>(MapTiles.ForMap(_host.Scene, "https://tiles.example.org/{z}/{x}/{y}.png"));
        Assert.IsType<PackageTileSource>(MapTiles.ForMap(_host.Scene, package));
        Assert.IsType<OfflineRasterTiles>(MapTiles.ForRaster(_host.Scene, null));
        Assert.IsType<ServerRasterTiles>(MapTiles.ForRaster(_host.Scene, "https://tiles.example.org/{z}/{x}/{y}.png"));
        Assert.IsType<PackageRasterTiles>(MapTiles.ForRaster(_host.Scene, package));
        _host.Frame();
        Assert.Empty(_host.Capture.Warnings);
    }

    [Fact]
    public void A_package_that_leaves_out_some_of_the_sites_says_so_once_at_the_start_with_its_bounds()
    {
        var baixa = new GeoBounds(-9.145, 38.705, -9.125, 38.72);
        var outside = Locations.SitePositions.Count(p => !baixa.Contains(new LatLon(p.Latitude, p.Longitude)));
        Assert.InRange(outside, 1, 40);

        MapTiles.Package(_host.Scene, Package("baixa.mbtiles", baixa));
        _host.Frame();

        Assert.Equal(
            [$"The map package baixa.mbtiles covers -9.14500,38.70500 to -9.12500,38.72000: {outside} of the tour's 41 sites lie outside it, where the built-in map shows."],
            _host.Capture.Warnings);
    }

    [Fact]
    public void A_file_that_went_away_since_the_options_were_read_is_a_format_error_naming_it()
    {
        var gone = Path.Combine(_folder, "gone.mbtiles");

        var error = Assert.Throws<FormatException>(() => MapTiles.ForMap(_host.Scene, gone));
        Assert.StartsWith($"'{gone}' is no map package: there is no such file.", error.Message);
    }

    private string Package(string name, GeoBounds bounds)
    {
        var path = Path.Combine(_folder, name);
        var tiles = PackageFixtures.Around(TestMap.Rossio, 14, 14, radius: 0);
        if (name.EndsWith(".pmtiles")) PmTilesWriter.Write(path, tiles, new PmTilesWriter.Layout { Bounds = bounds });
        else MbTilesWriter.Write(path, tiles, new Dictionary<string, string> { ["format"] = "png", ["bounds"] = FormattableString.Invariant($"{bounds.West},{bounds.South},{bounds.East},{bounds.North}") });
        return path;
    }
}
