using System.Numerics;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Map.Packages;
using MemoryWalk.Platform.Render;
using MemoryWalk.TestSupport;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Tests.Tilemap;

public sealed class PackageRasterTilesTests
{
    [Fact]
    public void A_package_past_its_last_zoom_takes_the_raster_maps_own_road_through_its_jpeg_cache()
    {
        var target = new LatLon(38.71, -9.14);
        var file = Path.Combine(Directory.CreateTempSubdirectory("memorywalk-raster-package-").FullName, "lisbon.mbtiles");
        // Zoom 14 only: the raster map's zoom 15 is drawn from the quarters of its tiles.
        MbTilesWriter.Write(file, PackageFixtures.Around(target, 14, 14, radius: 3), new Dictionary<string, string> { ["format"] = "png", ["attribution"] = "© Test tiles" });
        using var package = TilePackage.Open(file);
        var tiles = new PackageRasterTiles(new PackageTileSource(package));
        using var map = new RasterMap(tiles);

        map.Host.Frame();
        map.RunUntil(() => map.Mapping.activeTiles.Count == 25);

        Assert.Equal("© Test tiles", tiles.Attribution);
        Assert.Equal(25, map.Files.List("tile_*.jpg").Count);
        Assert.Equal(25, map.GenerateLines.Count());
        foreach (var (key, tile) in map.Mapping.activeTiles)
        {
            var parts = key.Split('_').Select(int.Parse).ToArray();
            var texture = tile.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
            Assert.Equal((256, 256), (texture.Width, texture.Height));
            var parent = PackageFixtures.ColorOf(new TileId(14, parts[1] / 2, parts[2] / 2));
            var middle = texture.GetPixel(128, 128);
            Assert.True(Math.Abs(parent.R - middle.R) < 0.03f && Math.Abs(parent.G - middle.G) < 0.03f && Math.Abs(parent.B - middle.B) < 0.03f, $"tile {key}: {middle}, not {parent}");
        }

        map.Mapping.StartRoutine(map.Mapping.DownloadTile(-1f, 3f, 15, Vector2.Zero));
        map.RunUntil(() => map.Log.Warnings.Any());
        Assert.Equal("Tile download failed: tile 15/-1/3 is no tile of the map", map.Log.Warnings.Single());
        Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
    }
}
