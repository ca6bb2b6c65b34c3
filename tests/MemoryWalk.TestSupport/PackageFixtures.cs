using MemoryWalk.Platform.Map;
using Microsoft.Data.Sqlite;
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

    /// <summary>
    /// A file no package reader should take, named for its fault and with the ending it pretends to:
    /// "missing", "folder", "text", "empty tables" (SQLite without the MBTiles tables), "mark" (no
    /// PMTiles mark) or "version 2", then ".mbtiles" or ".pmtiles".
    /// </summary>
    public static string BadFile(string folder, string kind)
    {
        var path = Path.Combine(folder, kind.Replace(' ', '-'));
        switch (Path.GetFileNameWithoutExtension(kind))
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "text": File.WriteAllText(path, "This is a list of streets, not a map.\n" + new string('x', 4000)); break;
            case "mark": File.WriteAllBytes(path, [.. "<html>not found</html>"u8, .. new byte[200]]); break;
            case "version 2": File.WriteAllBytes(path, [(byte)'P', (byte)'M', 2, .. new byte[200]]); break;
            case "empty tables":
                using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
                {
                    db.Open();
                    MbTilesWriter.Execute(db, "CREATE TABLE streets (name TEXT)");
                }
                break;
        }
        return path;
    }

    /// <summary>The colour a tile's inside is drawn in.</summary>
    public static Platform.Render.Color ColorOf(TileId id)
    {
        var (r, g, b) = TileImages.ColorOf(id.Z, id.X, id.Y);
        return Platform.Render.Color.FromBytes(r, g, b);
    }
}
