using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Tests.IO;
using MemoryWalk.TestSupport;
using Microsoft.Data.Sqlite;

namespace MemoryWalk.Platform.Tests.Map;

public sealed class DiskTileCacheTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-cache-").FullName;
    private readonly List<string> _warnings = [];
    private readonly ManualClock _clock = new();

    private string CachePath => Path.Combine(_folder, DiskTileCache.FileName);

    private DiskTileCache Open(long maxBytes = DiskTileCache.DefaultMaxBytes) => new(CachePath, maxBytes, _warnings.Add, _clock);

    private DiskTileEntry Body(int bytes, byte fill = 1) => new(Enumerable.Repeat(fill, bytes).ToArray(), _clock.Now.AddDays(7), "\"e\"", "Fri, 01 May 2026 10:00:00 GMT");

    [Fact]
    public void Past_the_byte_limit_the_least_recently_used_tiles_go_first_and_a_read_counts_as_use()
    {
        using var cache = Open(maxBytes: 10_000);
        foreach (var key in new[] { "a", "b", "c", "d" }) cache.Put(key, Body(2_000));
        Assert.NotNull(cache.Get("a"));

        cache.Put("e", Body(3_000));

        Assert.True(cache.TotalBytes <= 10_000, $"{cache.TotalBytes} bytes kept");
        Assert.Null(cache.Get("b"));
        Assert.NotNull(cache.Get("a"));
        Assert.NotNull(cache.Get("e"));
    }

    [Fact]
    public void An_entry_keeps_its_validators_and_a_renewal_moves_its_expiry()
    {
        using var cache = Open();
        cache.Put("t", Body(100, fill: 7));

        cache.Renew("t", _clock.Now.AddDays(30), "\"f\"", null);

        var entry = cache.Get("t")!;
        Assert.Equal(Enumerable.Repeat((byte)7, 100), entry.Data);
        Assert.Equal(_clock.Now.AddDays(30).ToUnixTimeMilliseconds(), entry.Expires.ToUnixTimeMilliseconds());
        Assert.Equal("\"f\"", entry.ETag);
        Assert.Equal("Fri, 01 May 2026 10:00:00 GMT", entry.LastModified);
    }

    [Fact]
    public void Size_and_use_order_survive_a_restart()
    {
        using (var cache = Open(maxBytes: 5_000))
        {
            cache.Put("old", Body(2_000));
            cache.Put("new", Body(2_000));
        }
        using var again = Open(maxBytes: 5_000);
        Assert.Equal(4_000, again.TotalBytes);

        again.Put("newest", Body(2_000));

        Assert.Null(again.Get("old"));
        Assert.NotNull(again.Get("new"));
    }

    [Fact]
    public void Reads_count_as_use_across_a_restart_and_past_a_batch_of_them()
    {
        using (var cache = Open(maxBytes: 5_000))
        {
            cache.Put("read", Body(2_000));
            cache.Put("unread", Body(2_000));
            Assert.NotNull(cache.Get("read"));
        }
        using (var again = Open(maxBytes: 5_000))
        {
            again.Put("newest", Body(2_000));
            Assert.Null(again.Get("unread"));
            Assert.NotNull(again.Get("read"));
        }

        // Many reads later, stamps written in batches along the way, the least recently read still goes first.
        using var third = Open(maxBytes: 5_000);
        for (var i = 0; i < 100; i++)
        {
            _clock.Now += TimeSpan.FromSeconds(1);
            Assert.NotNull(third.Get("newest"));
        }
        Assert.NotNull(third.Get("read"));
        third.Put("last", Body(2_000));
        Assert.Null(third.Get("newest"));
        Assert.NotNull(third.Get("read"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("foreign database")]
    [InlineData("truncated")]
    public void A_file_that_is_not_a_working_cache_is_replaced_with_a_warning(string damage)
    {
        using (var cache = Open()) cache.Put("t", Body(50_000));
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(CachePath, Enumerable.Range(0, 8192).Select(i => (byte)(i * 31)).ToArray());
                break;
            case "foreign database":
                File.Delete(CachePath);
                using (var other = new SqliteConnection($"Data Source={CachePath};Pooling=False"))
                {
                    other.Open();
                    using var create = other.CreateCommand();
                    create.CommandText = "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('mine');";
                    create.ExecuteNonQuery();
                }
                break;
            case "truncated":
                var bytes = File.ReadAllBytes(CachePath);
                File.WriteAllBytes(CachePath, bytes[..(bytes.Length / 3)]);
                break;
        }

        using var fresh = Open();
        fresh.Put("u", Body(10));

        Assert.Single(_warnings, w => w.Contains("starting a new one"));
        Assert.NotNull(fresh.Get("u"));
        Assert.Equal(10, fresh.TotalBytes);
    }

    [Fact]
    public void A_busy_file_is_a_warning_that_leaves_it_alone()
    {
        using var cache = Open();
        cache.Put("kept", Body(1_000, fill: 5));
        using (var other = new SqliteConnection($"Data Source={CachePath};Pooling=False"))
        {
            other.Open();
            using var exclusive = other.CreateCommand();
            exclusive.CommandText = "BEGIN EXCLUSIVE";
            exclusive.ExecuteNonQuery();

            cache.Put("new", Body(1_000));
            cache.Put("newer", Body(1_000));
        }

        AssertLeftAlone(cache, "database is locked");
        cache.Put("after", Body(10));
        Assert.NotNull(cache.Get("after"));
    }

    [RootFact]
    public void A_full_disk_is_a_warning_that_leaves_the_file_alone_and_its_tiles_readable()
    {
        using var disk = MountedFolder.Tmpfs(2 * 1024 * 1024);
        using var cache = new DiskTileCache(Path.Combine(disk.Path, DiskTileCache.FileName), warn: _warnings.Add, clock: _clock);
        cache.Put("kept", Body(1_000, fill: 5));
        disk.Fill();

        cache.Put("new", Body(500_000));
        cache.Put("newer", Body(500_000));

        AssertLeftAlone(cache, "full");
    }

    [RootFact]
    public void A_cache_on_a_disk_made_read_only_is_a_warning_that_leaves_the_file_alone()
    {
        using var disk = MountedFolder.Tmpfs(2 * 1024 * 1024);
        var path = Path.Combine(disk.Path, DiskTileCache.FileName);
        using (var cache = new DiskTileCache(path, warn: _warnings.Add, clock: _clock)) cache.Put("kept", Body(1_000, fill: 5));
        var before = File.ReadAllBytes(path);
        disk.RemountReadOnly();

        using var again = new DiskTileCache(path, warn: _warnings.Add, clock: _clock);
        again.Put("new", Body(1_000));

        Assert.DoesNotContain(_warnings, w => w.Contains("starting a new one"));
        Assert.Single(_warnings);
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    /// <summary>The failed writes warned once, nothing was deleted, and what was kept still reads.</summary>
    private void AssertLeftAlone(DiskTileCache cache, string cause)
    {
        var warning = Assert.Single(_warnings);
        Assert.Contains(cause, warning);
        Assert.EndsWith("the file is left as it is.", warning);
        Assert.Equal(Enumerable.Repeat((byte)5, 1_000), cache.Get("kept")!.Data);
        Assert.Null(cache.Get("new"));
    }

    [Fact]
    public async Task The_scenes_cache_warns_from_its_worker_through_the_main_thread_with_no_map_in_the_scene()
    {
        var host = new HeadlessHost();
        var services = MapServices.Of(host.Scene);
        services.CacheFolder = _folder;
        File.WriteAllBytes(CachePath, Enumerable.Repeat((byte)7, 4096).ToArray());

        await Task.Run(() => services.TileCache.Disk.Get("t"));
        Assert.Empty(host.Capture.Warnings);
        host.Frame();

        Assert.Contains("starting a new one", Assert.Single(host.Capture.Warnings));
        MapServices.Close(host.Scene);
    }

    [Fact]
    public void Closing_the_scenes_cache_folds_the_write_ahead_log_back_into_the_file()
    {
        using var map = new TestMap(new ControlledTileSource());
        var services = MapServices.Of(map.Scene);
        services.TileCache.Disk.Put("xyz/16/1/1", Body(1_000));
        var file = Path.Combine(map.Folder, DiskTileCache.FileName);
        Assert.True(File.Exists(file + "-wal"));

        MapServices.Close(map.Scene);

        Assert.False(File.Exists(file + "-wal"));
        using var reopened = new DiskTileCache(file);
        Assert.NotNull(reopened.Get("xyz/16/1/1"));
    }

    [Fact]
    public void ClearTileCache_empties_memory_and_disk_and_the_cache_goes_on_working()
    {
        using var map = new TestMap(new ControlledTileSource());
        var services = MapServices.Of(map.Scene);
        services.TileCache.Disk.Put("xyz/16/1/1", Body(1_000));
        services.TileCache.Memory.Put("xyz/16/1/1", new DecodedImage(1, 1, [1, 2, 3, 4]));

        services.ClearTileCache();

        Assert.Equal(0, services.TileCache.Disk.Count);
        Assert.Equal(0, services.TileCache.Memory.Count);
        Assert.Equal(0, services.TileCache.Disk.TotalBytes);
        services.TileCache.Disk.Put("xyz/16/1/2", Body(10));
        Assert.NotNull(services.TileCache.Disk.Get("xyz/16/1/2"));
        Assert.True(File.Exists(Path.Combine(map.Folder, DiskTileCache.FileName)));
    }

    [Fact]
    public void The_memory_cache_drops_the_least_recently_used_past_its_count()
    {
        var memory = new MemoryTileCache(capacity: 2);
        var image = new DecodedImage(1, 1, [0, 0, 0, 0]);
        memory.Put("a", image);
        memory.Put("b", image);
        Assert.True(memory.TryGet("a", out _));

        memory.Put("c", image);

        Assert.False(memory.TryGet("b", out _));
        Assert.True(memory.TryGet("a", out _));
        Assert.True(memory.TryGet("c", out _));
    }

    [Fact]
    public void The_memory_cache_also_drops_the_least_recently_used_past_its_bytes()
    {
        var memory = new MemoryTileCache(capacity: 128, maxBytes: 10 * 1024 * 1024);
        var tile = () => new DecodedImage(1024, 1024, new byte[1024 * 1024 * 4]);
        for (var i = 0; i < 8; i++) memory.Put($"t{i}", tile());

        Assert.Equal(2, memory.Count);
        Assert.Equal(8 * 1024 * 1024, memory.Bytes);
        Assert.True(memory.TryGet("t7", out _) && memory.TryGet("t6", out _));
        memory.Put("t6", tile());
        Assert.Equal(8 * 1024 * 1024, memory.Bytes);
    }

    [Theory]
    [InlineData("a link to another database")]
    [InlineData("a link to nowhere")]
    [InlineData("a FIFO")]
    [InlineData("its journal a link to another database")]
    public void A_cache_path_that_is_no_file_of_its_own_is_left_alone_and_a_new_cache_is_made_beside_it(string what)
    {
        var elsewhere = Directory.CreateTempSubdirectory("memorywalk-elsewhere-").FullName;
        try
        {
            var foreign = Path.Combine(elsewhere, "other.sqlite");
            using (var other = new SqliteConnection($"Data Source={foreign};Pooling=False"))
            {
                other.Open();
                using var create = other.CreateCommand();
                create.CommandText = "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('kept as it was');";
                create.ExecuteNonQuery();
            }
            var before = File.ReadAllBytes(foreign);
            switch (what)
            {
                case "a link to another database": File.CreateSymbolicLink(CachePath, foreign); break;
                case "a link to nowhere": File.CreateSymbolicLink(CachePath, Path.Combine(elsewhere, "none.sqlite")); break;
                case "a FIFO": MakeFifo(CachePath); break;
                default: File.CreateSymbolicLink(CachePath + "-wal", foreign); break;
            }

            using (var cache = Open())
            {
                foreach (var key in new[] { "a", "b", "c" }) cache.Put(key, Body(1_000));

                Assert.Equal(Path.Combine(_folder, "map-tile-cache-1.sqlite"), cache.Path);
                Assert.Equal(3, cache.Count);
            }
            var warning = Assert.Single(_warnings);
            Assert.Equal($"Tile cache {CachePath} is a link or a special file, not a file of its own; it is left alone and the tiles are kept in {Path.Combine(_folder, "map-tile-cache-1.sqlite")}.", warning);
            Assert.Equal(before, File.ReadAllBytes(foreign));
            Assert.Equal(["other.sqlite"], Directory.GetFiles(elsewhere).Select(Path.GetFileName));
            Assert.Equal(what == "a FIFO" ? FileKind.Special : FileKind.Link, FileKinds.Of(what.StartsWith("its journal", StringComparison.Ordinal) ? CachePath + "-wal" : CachePath));
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
