using System.Collections.Concurrent;
using MemoryWalk.Platform.IO;

namespace MemoryWalk.Tilemap;

/// <summary>
/// The tile_*.jpg cache's sizes and access times, kept in memory so that a trim never lists the
/// folder: listed once, on first use, then told of every write, read and delete. Any thread may
/// use it. Trims asked for with <see cref="TrimLater"/> run on a worker, one at a time; those asked
/// for while one runs fold into one more run after it.
/// </summary>
internal sealed class TileCacheIndex(DataFiles files)
{
    public const string Pattern = "tile_*.jpg";

    private readonly Lock _lock = new();
    private readonly ConcurrentQueue<(string Name, DateTime When)> _reads = new();
    private Dictionary<string, Entry>? _entries;
    private string? _listFailure;
    private bool _trimming;
    private bool _trimAgain;

    /// <summary>What a trim did: whether the cache was over its limit (and so was cleaned), and what went wrong.</summary>
    public sealed record Outcome(bool Cleaned, IReadOnlyList<string> Warnings);

    public bool Contains(string name)
    {
        lock (_lock) return Entries.ContainsKey(name);
    }

    /// <summary>
    /// The file was read, from the disk or from memory: it goes to the back of the queue. Never
    /// waits, so the main thread may call it while a trim holds the lock.
    /// </summary>
    public void Read(string name) => _reads.Enqueue((name, DateTime.UtcNow));

    /// <summary>
    /// Writes a tile and notes it in one step: a trim on another worker between the two would go by
    /// what it knew of the file before (a broken or oversized one this write replaces) and delete
    /// the tile just written.
    /// </summary>
    public void Write(string name, byte[] bytes)
    {
        lock (_lock)
        {
            files.Write(name, bytes);
            Entries[name] = new Entry(bytes.Length, DateTime.UtcNow) { Stamped = true };
        }
    }

    public void Deleted(string name)
    {
        lock (_lock) Entries.Remove(name);
    }

    /// <summary>
    /// Lists the folder again, for a trim that must see files made behind the map's back; a file the
    /// map itself wrote or read keeps the later of its two access times, since reads from memory
    /// stamp no file. A time that only came from an earlier listing gives way to the folder's.
    /// </summary>
    public void Relist()
    {
        lock (_lock)
        {
            var known = _entries;
            _entries = null;
            foreach (var (name, entry) in Entries)
            {
                if (known?.GetValueOrDefault(name) is { Stamped: true } before && before.LastAccessUtc > entry.LastAccessUtc)
                {
                    entry.LastAccessUtc = before.LastAccessUtc;
                    entry.Stamped = true;
                }
            }
        }
    }

    /// <summary>Deletes the least recently accessed files until the rest fit in <paramref name="maxBytes"/>.</summary>
    public Outcome Trim(long maxBytes)
    {
        lock (_lock)
        {
            var entries = Entries;
            var warnings = new List<string>();
            if (_listFailure is { } failure) warnings.Add($"The tile cache could not be listed: {failure}");
            _listFailure = null;
            long total = 0;
            foreach (var entry in entries.Values) total += entry.Size;
            if (total <= maxBytes) return new Outcome(false, warnings);

            var oldestFirst = entries.OrderBy(e => e.Value.LastAccessUtc).ToList();
            foreach (var (name, entry) in oldestFirst)
            {
                try
                {
                    files.Delete(name);
                    entries.Remove(name);
                    total -= entry.Size;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    warnings.Add($"Cached tile {name} could not be deleted: {e.Message}");
                }
                if (total <= maxBytes) break;
            }
            return new Outcome(true, warnings);
        }
    }

    /// <summary>
    /// Trims on a worker and hands each run's outcome to <paramref name="done"/> there; a call
    /// while a run is on only asks for one more, reported to the running one's <paramref name="done"/>.
    /// </summary>
    public void TrimLater(long maxBytes, Action<Outcome> done)
    {
        lock (_lock)
        {
            if (_trimming)
            {
                _trimAgain = true;
                return;
            }
            _trimming = true;
        }
        _ = Task.Run(() =>
        {
            try
            {
                do done(Trim(maxBytes));
                while (TrimAgain());
            }
            catch
            {
                lock (_lock) _trimming = false;
                throw;
            }
        });
    }

    /// <summary>Whether a trim was asked for during the last; if not, the trimming is over.</summary>
    private bool TrimAgain()
    {
        lock (_lock)
        {
            if (_trimAgain)
            {
                _trimAgain = false;
                return true;
            }
            _trimming = false;
            return false;
        }
    }

    /// <summary>Under the lock: the entries, listed from the folder the first time they are needed, with the reads since.</summary>
    private Dictionary<string, Entry> Entries
    {
        get
        {
            if (_entries is not { } entries)
            {
                try
                {
                    entries = files.List(Pattern).ToDictionary(f => f.Name, f => new Entry(f.Size, f.LastAccessUtc), StringComparer.Ordinal);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _listFailure = e.Message;
                    entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
                }
                _entries = entries;
            }
            while (_reads.TryDequeue(out var read))
            {
                if (entries.GetValueOrDefault(read.Name) is { } entry && entry.LastAccessUtc < read.When)
                {
                    entry.LastAccessUtc = read.When;
                    entry.Stamped = true;
                }
            }
            return entries;
        }
    }

    private sealed class Entry(long size, DateTime lastAccessUtc)
    {
        public long Size { get; } = size;

        public DateTime LastAccessUtc { get; set; } = lastAccessUtc;

        /// <summary>The time is the map's own, from a write or a read, not only the folder's.</summary>
        public bool Stamped { get; set; }
    }
}
