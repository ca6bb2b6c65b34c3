using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.TestSupport;
using Microsoft.Data.Sqlite;

namespace MemoryWalk.Platform.Tests.Map.Vector;

/// <summary>The tilemaker package's tiles, read straight from its SQLite file, and pixels of drawn tiles.</summary>
internal static class FixtureTiles
{
    public const int MaxZoom = 14;

    public static byte[] Blob(TileId id) => TilemakerPackage.ReadTile(TilemakerPackage.MbTiles, id);

    /// <summary>Every tile of a zoom level the package holds.</summary>
    public static IReadOnlyList<TileId> At(int zoom)
    {
        using var db = Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT tile_column, tile_row FROM tiles WHERE zoom_level = $z";
        command.Parameters.AddWithValue("$z", zoom);
        var tiles = new List<TileId>();
        using var reader = command.ExecuteReader();
        while (reader.Read()) tiles.Add(new TileId(zoom, reader.GetInt32(0), (1 << zoom) - 1 - reader.GetInt32(1)));
        return tiles;
    }

    /// <summary>The tile at <paramref name="zoom"/> holding a point, and the point's pixel in it.</summary>
    public static (TileId Tile, int X, int Y) Locate(double latitude, double longitude, int zoom, int pixels)
    {
        var (x, y) = WebMercator.Project(new LatLon(latitude, longitude));
        var n = 1 << zoom;
        var tile = new TileId(zoom, (int)(x * n), (int)(y * n));
        return (tile, (int)((x * n - tile.X) * pixels), (int)((y * n - tile.Y) * pixels));
    }

    /// <summary>The package tile that <paramref name="drawn"/> is drawn from: itself, or its ancestor at the last zoom.</summary>
    public static TileId SourceOf(TileId drawn)
    {
        var dz = Math.Max(0, drawn.Z - MaxZoom);
        return new TileId(drawn.Z - dz, drawn.X >> dz, drawn.Y >> dz);
    }

    public static (byte R, byte G, byte B) Pixel(DecodedImage image, int x, int y)
    {
        var i = (y * image.Width + x) * 4;
        return (image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]);
    }

    public static bool Near((byte R, byte G, byte B) seen, SkiaSharp.SKColor expected, int tolerance = 4) =>
        Math.Abs(seen.R - expected.Red) <= tolerance && Math.Abs(seen.G - expected.Green) <= tolerance && Math.Abs(seen.B - expected.Blue) <= tolerance;

    /// <summary>Dark enough to be a label's ink: no paint of the style comes near.</summary>
    public static bool IsInk((byte R, byte G, byte B) p) => 0.299 * p.R + 0.587 * p.G + 0.114 * p.B < 130;

    private static SqliteConnection Open()
    {
        var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = TilemakerPackage.MbTiles, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        return db;
    }
}
