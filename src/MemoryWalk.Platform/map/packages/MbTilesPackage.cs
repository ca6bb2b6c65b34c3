using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace MemoryWalk.Platform.Map.Packages;

/// <summary>
/// An MBTiles 1.3 package: an SQLite file with a <c>metadata</c> table of names and values and a
/// <c>tiles</c> table (or view) whose rows count from the south (TMS), so a tile's row is flipped.
/// Opened read-only; each reading thread takes a connection of its own from a small pool.
/// </summary>
public sealed class MbTilesPackage : TilePackage
{
    private const int SqliteNotADatabase = 26;

    private readonly string _connection;
    private readonly ConcurrentBag<Reader> _readers = [];
    private volatile bool _disposed;

    private MbTilesPackage(string path, string connection, Dictionary<string, string> metadata, (int Min, int Max) zooms) : base(path)
    {
        _connection = connection;
        TileTypeName = metadata.GetValueOrDefault("format", "").Trim().ToLowerInvariant();
        TileType = TileTypeName switch
        {
            "png" => PackageTileType.Png,
            "jpg" or "jpeg" => PackageTileType.Jpeg,
            "webp" => PackageTileType.Webp,
            "pbf" or "mvt" => PackageTileType.Mvt,
            _ => PackageTileType.Unknown,
        };
        MinZoom = Zoom(metadata, "minzoom") ?? zooms.Min;
        MaxZoom = Zoom(metadata, "maxzoom") ?? zooms.Max;
        Bounds = ParseBounds(metadata.GetValueOrDefault("bounds")) ?? GeoBounds.World;
        Attribution = PlainText(metadata.GetValueOrDefault("attribution"));
    }

    public override PackageTileType TileType { get; }

    public override string TileTypeName { get; }

    public override int MinZoom { get; }

    public override int MaxZoom { get; }

    public override GeoBounds Bounds { get; }

    public override string Attribution { get; }

    internal static MbTilesPackage OpenFile(string path)
    {
        // Built, not concatenated: a file name with ';' or '=' in it stays a file name.
        var connection = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        try
        {
            using var db = new SqliteConnection(connection);
            db.Open();
            using (var tables = db.CreateCommand())
            {
                tables.CommandText = "SELECT count(DISTINCT name) FROM sqlite_master WHERE type IN ('table', 'view') AND name IN ('metadata', 'tiles')";
                if (Convert.ToInt32(tables.ExecuteScalar(), CultureInfo.InvariantCulture) != 2)
                    throw new InvalidDataException("it is an SQLite file without the MBTiles tables 'metadata' and 'tiles'");
            }
            var metadata = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            using (var read = db.CreateCommand())
            {
                read.CommandText = "SELECT name, value FROM metadata";
                using var rows = read.ExecuteReader();
                while (rows.Read())
                {
                    if (!rows.IsDBNull(0) && !rows.IsDBNull(1)) metadata[rows.GetString(0)] = rows.GetString(1);
                }
            }
            var zooms = (0, 0);
            if (Zoom(metadata, "minzoom") is null || Zoom(metadata, "maxzoom") is null)
            {
                using var range = db.CreateCommand();
                range.CommandText = "SELECT min(zoom_level), max(zoom_level) FROM tiles";
                using var row = range.ExecuteReader();
                if (row.Read() && !row.IsDBNull(0)) zooms = (row.GetInt32(0), row.GetInt32(1));
            }
            return new MbTilesPackage(path, connection, metadata, zooms);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == SqliteNotADatabase)
        {
            throw new InvalidDataException("it is not an SQLite file", e);
        }
        catch (SqliteException e)
        {
            throw new InvalidDataException($"SQLite cannot read it ({e.Message})", e);
        }
    }

    public override byte[]? ReadTile(TileId id)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_readers.TryTake(out var reader)) reader = new Reader(_connection);
        try
        {
            var data = reader.Read(id.Z, id.X, id.Count - 1 - id.Y);
            if (_disposed) reader.Dispose();
            else _readers.Add(reader);
            return data;
        }
        catch
        {
            // A connection that failed once is not trusted again.
            reader.Dispose();
            throw;
        }
    }

    public override void Dispose()
    {
        _disposed = true;
        while (_readers.TryTake(out var reader)) reader.Dispose();
    }

    private static int? Zoom(Dictionary<string, string> metadata, string name) =>
        int.TryParse(metadata.GetValueOrDefault(name), NumberStyles.None, CultureInfo.InvariantCulture, out var z) && z <= 30 ? z : null;

    /// <summary>"west,south,east,north" in degrees; anything else is no bounds.</summary>
    private static GeoBounds? ParseBounds(string? text)
    {
        var parts = text?.Split(',');
        if (parts is not { Length: 4 }) return null;
        var values = new double[4];
        for (var i = 0; i < 4; i++)
        {
            if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i])) return null;
        }
        var bounds = new GeoBounds(values[0], values[1], values[2], values[3]);
        return bounds.West < bounds.East && bounds.South < bounds.North ? bounds : null;
    }

    /// <summary>One connection and its prepared query, used by one thread at a time.</summary>
    private sealed class Reader : IDisposable
    {
        private readonly SqliteConnection _db;
        private readonly SqliteCommand _query;
        private readonly SqliteParameter _z;
        private readonly SqliteParameter _x;
        private readonly SqliteParameter _row;

        public Reader(string connection)
        {
            _db = new SqliteConnection(connection);
            _query = _db.CreateCommand();
            _query.CommandText = "SELECT tile_data FROM tiles WHERE zoom_level = $z AND tile_column = $x AND tile_row = $row";
            _z = _query.Parameters.Add("$z", SqliteType.Integer);
            _x = _query.Parameters.Add("$x", SqliteType.Integer);
            _row = _query.Parameters.Add("$row", SqliteType.Integer);
            try
            {
                _db.Open();
                _query.Prepare();
            }
            catch (SqliteException e)
            {
                Dispose();
                throw new IOException(e.Message, e);
            }
        }

        public byte[]? Read(int z, int x, int row)
        {
            _z.Value = z;
            _x.Value = x;
            _row.Value = row;
            try
            {
                using var rows = _query.ExecuteReader();
                if (!rows.Read() || rows.IsDBNull(0)) return null;
                var length = rows.GetBytes(0, 0, null, 0, 0);
                if (length > MaxTileBytes) throw new InvalidDataException($"a tile is {length} bytes, over the limit of {MaxTileBytes}");
                return (byte[])rows.GetValue(0);
            }
            catch (SqliteException e)
            {
                throw new IOException(e.Message, e);
            }
        }

        public void Dispose()
        {
            _query.Dispose();
            _db.Dispose();
        }
    }
}
