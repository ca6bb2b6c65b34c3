using MemoryWalk.Platform.IO;
using Microsoft.Data.Sqlite;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// Tile bodies in one SQLite file, kept under a byte limit by dropping the least recently used rows
/// in batches. Every read stamps the row, since file systems mounted relatime do not; the stamps
/// are kept in memory and written together (every few dozen reads, on a read once they are a few seconds old, before an
/// eviction and on closing), so a read costs no write. A file that is not our cache, or is
/// damaged, is deleted and made anew with a warning; a busy, read-only or full one is left alone
/// with a warning; a link or a special file is not touched at all (see <see cref="OwnFile"/>). A
/// cache that cannot be opened at all does nothing, and the map goes on with its memory cache.
/// </summary>
public sealed class DiskTileCache : IDisposable
{
    public const string FileName = "map-tile-cache.sqlite";
    public const long DefaultMaxBytes = 50L * 1024 * 1024;

    // "MWtc": tells our file from any other SQLite database left at that path.
    private const long ApplicationId = 0x4D577463;
    private const int SchemaVersion = 1;

    private const int StampBatch = 64;
    private static readonly TimeSpan StampDelay = TimeSpan.FromSeconds(5);

    private readonly Lock _lock = new();
    private readonly Dictionary<string, long> _stamps = new(StringComparer.Ordinal);
    private DateTimeOffset _firstStamp;
    private SqliteCommand? _read;
    private readonly Action<string> _warn;
    private readonly TimeProvider _clock;
    // SQLite's result codes that mean the file itself is bad, not the moment or the disk.
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private readonly HashSet<int> _reported = [];
    private SqliteConnection? _db;
    private long _totalBytes;
    private long _lastStamp;

    public DiskTileCache(string path, long maxBytes = DefaultMaxBytes, Action<string>? warn = null, TimeProvider? clock = null)
    {
        _warn = warn ?? (_ => { });
        MaxBytes = maxBytes;
        _clock = clock ?? TimeProvider.System;
        var own = OwnFile(path);
        Path = own ?? path;
        if (own is null) _warn($"Tile cache {path} and the names beside it are links or special files; map tiles will not be kept.");
        else lock (_lock) Open();
    }

    /// <summary>The file in use: the one asked for, or the one beside it when that is a link or a special file.</summary>
    public string Path { get; }

    private static readonly string[] Companions = ["", "-wal", "-shm", "-journal"];

    /// <summary>
    /// SQLite writes through a link to wherever it points, and blocks on a FIFO: the cache is kept
    /// only in a regular file of its own. A link or special file (or one of its journals) is left
    /// alone, with one warning, and a name beside it used instead.
    /// </summary>
    private string? OwnFile(string path)
    {
        var stem = System.IO.Path.ChangeExtension(path, null);
        var extension = System.IO.Path.GetExtension(path);
        for (var n = 0; n <= 9; n++)
        {
            var candidate = n == 0 ? path : $"{stem}-{n}{extension}";
            if (Companions.Any(c => FileKinds.Of(candidate + c) is FileKind.Link or FileKind.Special)) continue;
            if (n > 0) _warn($"Tile cache {path} is a link or a special file, not a file of its own; it is left alone and the tiles are kept in {candidate}.");
            return candidate;
        }
        return null;
    }

    public long MaxBytes { get; }

    /// <summary>False when no cache file could be opened or made: every operation then does nothing.</summary>
    public bool IsOpen
    {
        get { lock (_lock) return _db is not null; }
    }

    public long TotalBytes
    {
        get { lock (_lock) return _totalBytes; }
    }

    public int Count
    {
        get { lock (_lock) return Guarded(() => Convert.ToInt32(Scalar("SELECT COUNT(*) FROM tiles")), 0); }
    }

    public DiskTileEntry? Get(string key)
    {
        lock (_lock)
        {
            var entry = Guarded(() =>
            {
                // Prepared once: SQLite parses and plans the statement the first time only.
                _read ??= Command("SELECT data, expires, etag, last_modified FROM tiles WHERE key = $key", ("$key", ""));
                _read.Parameters["$key"].Value = key;
                using var row = _read.ExecuteReader();
                if (!row.Read()) return null;
                return new DiskTileEntry((byte[])row[0], DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(1)),
                    row.IsDBNull(2) ? null : row.GetString(2), row.IsDBNull(3) ? null : row.GetString(3));
            }, null);
            // Apart from the read: a full or read-only disk that cannot take the stamps still gives the tile.
            if (entry is not null) Stamp(key);
            return entry;
        }
    }

    public void Put(string key, DiskTileEntry entry)
    {
        lock (_lock)
        {
            Guarded(() =>
            {
                // The row's new stamp is later than any held for it.
                _stamps.Remove(key);
                var old = Scalar("SELECT size FROM tiles WHERE key = $key", ("$key", key));
                using var write = Command(
                    "INSERT OR REPLACE INTO tiles (key, data, expires, etag, last_modified, size, accessed) VALUES ($key, $data, $expires, $etag, $modified, $size, $now)",
                    ("$key", key), ("$data", entry.Data), ("$expires", entry.Expires.ToUnixTimeMilliseconds()),
                    ("$etag", entry.ETag), ("$modified", entry.LastModified), ("$size", entry.Data.Length), ("$now", NextStamp()));
                write.ExecuteNonQuery();
                _totalBytes += entry.Data.Length - (old is long size ? size : 0);
                if (_totalBytes > MaxBytes) Evict();
                return true;
            }, false);
        }
    }

    /// <summary>A 304 answer: the body stays, its freshness and validators are renewed.</summary>
    public void Renew(string key, DateTimeOffset expires, string? etag, string? lastModified)
    {
        lock (_lock)
        {
            Guarded(() =>
            {
                _stamps.Remove(key);
                using var renew = Command(
                    "UPDATE tiles SET expires = $expires, etag = COALESCE($etag, etag), last_modified = COALESCE($modified, last_modified), accessed = $now WHERE key = $key",
                    ("$expires", expires.ToUnixTimeMilliseconds()), ("$etag", etag), ("$modified", lastModified), ("$now", NextStamp()), ("$key", key));
                return renew.ExecuteNonQuery();
            }, 0);
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            Guarded(() =>
            {
                _stamps.Clear();
                using var clear = Command("DELETE FROM tiles");
                clear.ExecuteNonQuery();
                using var vacuum = Command("VACUUM");
                vacuum.ExecuteNonQuery();
                _totalBytes = 0;
                return true;
            }, false);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            Guarded(() =>
            {
                WriteStamps();
                return true;
            }, false);
            Close();
        }
    }

    private void Stamp(string key)
    {
        var now = _clock.GetUtcNow();
        if (_stamps.Count == 0) _firstStamp = now;
        _stamps[key] = NextStamp();
        if (_stamps.Count < StampBatch && now - _firstStamp < StampDelay) return;
        Guarded(() =>
        {
            WriteStamps();
            return true;
        }, false);
    }

    /// <summary>The reads' held stamps, in one transaction; ones that cannot be written are let go.</summary>
    private void WriteStamps()
    {
        if (_stamps.Count == 0) return;
        try
        {
            using var transaction = _db!.BeginTransaction();
            using var touch = Command("UPDATE tiles SET accessed = $now WHERE key = $key", ("$now", 0L), ("$key", ""));
            touch.Transaction = transaction;
            foreach (var (key, stamp) in _stamps)
            {
                touch.Parameters["$now"].Value = stamp;
                touch.Parameters["$key"].Value = key;
                touch.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        finally
        {
            _stamps.Clear();
        }
    }

    private void Evict()
    {
        // Least recently used by the reads so far too.
        WriteStamps();
        // Batches of a tenth keep eviction rare; stop once under the limit.
        var count = Convert.ToInt64(Scalar("SELECT COUNT(*) FROM tiles"));
        var batch = Math.Max(1, count / 10);
        while (_totalBytes > MaxBytes && count > 0)
        {
            using var drop = Command("DELETE FROM tiles WHERE key IN (SELECT key FROM tiles ORDER BY accessed LIMIT $n)", ("$n", batch));
            count -= drop.ExecuteNonQuery();
            _totalBytes = Convert.ToInt64(Scalar("SELECT COALESCE(SUM(size), 0) FROM tiles"));
        }
    }

    private void Open()
    {
        try
        {
            Connect();
            if (!IsOurs()) throw new InvalidDataException("it is not a MemoryWalk tile cache");
        }
        catch (Exception e) when (IsDamage(e))
        {
            StartAnew($"Tile cache {Path} could not be used ({e.Message})");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Close();
            _warn($"Tile cache {Path} could not be opened ({e.Message}); map tiles will not be kept.");
        }
    }

    /// <summary>Deletes the bad file and makes a new one; the warning says which came to pass.</summary>
    private void StartAnew(string problem)
    {
        try
        {
            Recreate();
            _warn($"{problem}; starting a new one.");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Close();
            _warn($"{problem}, and a new one could not be made ({e.Message}); map tiles will not be kept.");
        }
    }

    private static bool IsDamage(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase };

    private void Close()
    {
        _stamps.Clear();
        _read?.Dispose();
        _read = null;
        _db?.Dispose();
        _db = null;
    }

    private void Connect()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        // A short busy wait: a worker waiting on another process's lock holds up a tile.
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false, DefaultTimeout = 2 }.ToString());
        _db.Open();
        using var pragmas = Command("PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");
        pragmas.ExecuteNonQuery();
    }

    /// <summary>A fresh file gets our schema; an existing one must carry our id and a table that reads.</summary>
    private bool IsOurs()
    {
        var id = Convert.ToInt64(Scalar("PRAGMA application_id"));
        var tables = Convert.ToInt64(Scalar("SELECT COUNT(*) FROM sqlite_master"));
        if (id == 0 && tables == 0)
        {
            using var create = Command(
                $"""
                CREATE TABLE tiles (key TEXT PRIMARY KEY, data BLOB NOT NULL, expires INTEGER NOT NULL, etag TEXT, last_modified TEXT, size INTEGER NOT NULL, accessed INTEGER NOT NULL);
                CREATE INDEX tiles_by_access ON tiles (accessed);
                PRAGMA application_id = {ApplicationId};
                PRAGMA user_version = {SchemaVersion};
                """);
            create.ExecuteNonQuery();
        }
        else if (id != ApplicationId || Convert.ToInt64(Scalar("PRAGMA user_version")) != SchemaVersion)
        {
            return false;
        }
        if ((string?)Scalar("PRAGMA quick_check") != "ok") return false;
        _totalBytes = Convert.ToInt64(Scalar("SELECT COALESCE(SUM(size), 0) FROM tiles"));
        _lastStamp = Convert.ToInt64(Scalar("SELECT COALESCE(MAX(accessed), 0) FROM tiles"));
        return true;
    }

    private void Recreate()
    {
        Close();
        foreach (var suffix in Companions)
        {
            try { File.Delete(Path + suffix); }
            catch (IOException) { }
        }
        Connect();
        if (!IsOurs()) throw new InvalidOperationException($"A new tile cache at {Path} could not be set up.");
    }

    /// <summary>
    /// Runs a cache operation. A damaged file under it is replaced; any other failure (busy,
    /// read-only, full) leaves the file as it is, with one warning per cause. Either way the
    /// operation is skipped.
    /// </summary>
    private T Guarded<T>(Func<T> operation, T fallback)
    {
        if (_db is null) return fallback;
        try
        {
            return operation();
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            StartAnew($"Tile cache {Path} failed ({e.Message})");
            return fallback;
        }
        catch (SqliteException e)
        {
            if (_reported.Add(e.SqliteErrorCode)) _warn($"Tile cache {Path} failed ({e.Message}); the file is left as it is.");
            return fallback;
        }
    }

    // Strictly increasing, so two reads in one millisecond still order.
    private long NextStamp() => _lastStamp = Math.Max(_lastStamp + 1, _clock.GetUtcNow().ToUnixTimeMilliseconds());

    private object? Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(sql, parameters);
        return command.ExecuteScalar();
    }

    private SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var command = _db!.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }
}
