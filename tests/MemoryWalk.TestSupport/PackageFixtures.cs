using MemoryWalk.Platform.Map;
using SkiaSharp;

namespace MemoryWalk.TestSupport;

/// <summary>Raster tiles for package fixtures, each of its own colour (<see cref="TileImages.ColorOf"/>) inside a darker border.</summary>
public static class PackageFixtures
{
    /// <summary>Every tile of zooms 0 to <paramref name="maxZoom"/>.</summary>
    public static Dictionary<TileId, byte[]> Pyramid(int maxZoom, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        var tiles = new Dictionary<TileId, byte[]>();
        for (var z = 0; z <= maxZoom; z++)
        {
            for (var x = 0; x < 1 << z; x++)
            {
                for (var y = 0; y < 1 << z; y++) tiles[new TileId(z, x, y)] = TileImages.RenderTile(z, x, y, format: format);
            }
        }
        return tiles;
    }

    /// <summary>The tiles of zooms <paramref name="minZoom"/> to <paramref name="maxZoom"/> within <paramref name="radius"/> tiles of a point.</summary>
    public static Dictionary<TileId, byte[]> Around(LatLon centre, int minZoom, int maxZoom, int radius)
    {
        var tiles = new Dictionary<TileId, byte[]>();
        var (mx, my) = WebMercator.Project(centre);
        for (var z = minZoom; z <= maxZoom; z++)
        {
            var n = 1 << z;
            int cx = (int)(mx * n), cy = (int)(my * n);
            for (var x = cx - radius; x <= cx + radius; x++)
            {
                for (var y = cy - radius; y <= cy + radius; y++) tiles[new TileId(z, x, y)] = TileImages.RenderTile(z, x, y);
            }
        }
        return tiles;
    }

    /// <summary>The colour a tile's inside is drawn in.</summary>
    public static Platform.Render.Color ColorOf(TileId id)
    {
        var (r, g, b) = TileImages.ColorOf(id.Z, id.X, id.Y);
        return Platform.Render.Color.FromBytes(r, g, b);
    }
}
