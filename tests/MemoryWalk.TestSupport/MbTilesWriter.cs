using MemoryWalk.Platform.Map;
using Microsoft.Data.Sqlite;

namespace MemoryWalk.TestSupport;

/// <summary>Writes MBTiles 1.3 files for tests: a metadata table and tiles whose rows count from the south.</summary>
public static class MbTilesWriter
{
    public static void Write(string path, IReadOnlyDictionary<TileId, byte[]> tiles, IReadOnlyDictionary<string, string> metadata)
    {
        File.Delete(path);
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        using var transaction = db.BeginTransaction();
        Execute(db, "CREATE TABLE metadata (name TEXT, value TEXT)");
        Execute(db, "CREATE TABLE tiles (zoom_level INTEGER, tile_column INTEGER, tile_row INTEGER, tile_data BLOB)");
        Execute(db, "CREATE UNIQUE INDEX tile_index ON tiles (zoom_level, tile_column, tile_row)");
        foreach (var (name, value) in metadata) Execute(db, "INSERT INTO metadata VALUES ($a, $b)", name, value);
        foreach (var (id, data) in tiles) Execute(db, "INSERT INTO tiles VALUES ($a, $b, $c, $d)", id.Z, id.X, id.Count - 1 - id.Y, data);
        transaction.Commit();
    }

    /// <summary>Every tile of a package, by XYZ id, read with plain SQL.</summary>
    public static Dictionary<TileId, byte[]> ReadAll(string path)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT zoom_level, tile_column, tile_row, tile_data FROM tiles";
        using var rows = read.ExecuteReader();
        var tiles = new Dictionary<TileId, byte[]>();
        while (rows.Read())
        {
            var z = rows.GetInt32(0);
            tiles[new TileId(z, rows.GetInt32(1), (1 << z) - 1 - rows.GetInt32(2))] = (byte[])rows.GetValue(3);
        }
        return tiles;
    }

    public static void Execute(SqliteConnection db, string sql, params object[] values)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        for (var i = 0; i < values.Length; i++) command.Parameters.AddWithValue("$" + (char)('a' + i), values[i]);
        command.ExecuteNonQuery();
    }
}
