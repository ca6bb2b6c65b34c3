using System.Diagnostics;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Tests.IO;
using MemoryWalk.TestSupport;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Tests.Tilemap;

/// <summary>The tile_*.jpg files on real file systems: special files, a read-only mount, a full cache.</summary>
[Collection(RasterWorkers.Name)]
public sealed class CachedTileFileTests : IDisposable
{
    private readonly LoopbackTileServer _server = new();
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        foreach (var owned in Enumerable.Reverse(_owned)) owned.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void AFifoOrAHugeFileNamedLikeATileIsNeverReadAndItsTileIsFetchedAgain()
    {
        var first = Map();
        first.Host.Frame();
        first.RunUntil(() => first.Mapping.activeTiles.Count == 25);
        // The first map's last requests may still be on their way: let the server hear nothing new for a moment.
        var heard = _server.RequestCount;
        for (var quiet = Stopwatch.StartNew(); quiet.ElapsedMilliseconds < 300;)
        {
            first.Host.Frame();
            Thread.Sleep(5);
            if (_server.RequestCount == heard) continue;
            heard = _server.RequestCount;
            quiet.Restart();
        }
        var c = first.Mapping.centerTile;
        var fifo = Path.Combine(first.Folder, $"tile_15_{c.X}_{c.Y}.jpg");
        var huge = Path.Combine(first.Folder, $"tile_15_{c.X + 1}_{c.Y}.jpg");
        File.Delete(fifo);
        using (Process.Start("mkfifo", fifo)) { }
        SpinWait.SpinUntil(() => File.Exists(fifo), TimeSpan.FromSeconds(5));
        // 1.5 GB that takes no room: sparse.
        using (var stream = File.Create(huge)) stream.SetLength(1_500_000_000);
        var requests = _server.RequestCount;

        var again = Map(first.Folder);
        again.Host.Frame();
        again.RunUntil(() => again.Mapping.activeTiles.Count == 25);

        Assert.Equal(requests + 2, _server.RequestCount);
        Assert.Contains(again.Log.Warnings, w => w.StartsWith($"Cached tile tile_15_{c.X + 1}_{c.Y}.jpg is not read, fetching it again: ", StringComparison.Ordinal) && w.Contains("1500000000 bytes"));
        // A FIFO tells no length: it reads as nothing, so it is taken for a broken tile and replaced.
        Assert.Contains($"Cached tile tile_15_{c.X}_{c.Y}.jpg does not decode; deleting it and fetching it again.", again.Log.Warnings);
        // Each is deleted before its fetched tile is written in its place, so either may be missing for a moment.
        again.RunUntil(() =>
        {
            try
            {
                return new FileInfo(huge).Length < Mapping.MaxTileFileBytes && ImageCodec.TryDecode(File.ReadAllBytes(fifo), ImageCodec.DefaultMaxPixels, out _, out _);
            }
            catch (FileNotFoundException)
            {
                return false;
            }
        });
    }

    [RootFact]
    public void AReadOnlyCacheStillShowsItsTilesWithOneWarningAboutTheAccessTimes()
    {
        var mount = MountedFolder.Tmpfs(16L * 1024 * 1024);
        _owned.Add(mount);
        var first = Map(mount.Path);
        first.Host.Frame();
        first.RunUntil(() => first.Mapping.activeTiles.Count == 25);
        mount.RemountReadOnly();
        _server.Fault = TileFault.NotFound;

        var again = Map(mount.Path);
        again.Host.Frame();
        again.RunUntil(() => again.Mapping.activeTiles.Count == 25);
        again.Host.Frames(10);

        Assert.Equal(0, _server.RequestCount - 25);
        var warning = Assert.Single(again.Log.Warnings);
        Assert.StartsWith("The tile cache cannot note which tiles were read (", warning);
    }

    [Fact]
    public void TilesLoadedOverAFullCacheLeaveItWithinTheLimitOnceTheTrimsSettle()
    {
        var folder = Directory.CreateTempSubdirectory("memorywalk-raster-full-").FullName;
        // A hundred sparse files of 1 MiB, exactly at the limit, each older than the last.
        var now = DateTime.UtcNow;
        for (var i = 0; i < 100; i++)
        {
            var path = Path.Combine(folder, $"tile_14_{i}_0.jpg");
            using (var stream = File.Create(path)) stream.SetLength(1024 * 1024);
            File.SetLastAccessTimeUtc(path, now.AddMinutes(-200 + i));
        }
        var map = Map(folder);
        map.Host.Frame();
        map.RunUntil(() => map.Mapping.activeTiles.Count == 25);
        var files = map.Files;
        map.RunUntil(() => files.List(TileCacheIndex.Pattern).Sum(f => f.Size) <= Mapping.CacheLimit && map.Log.Infos.Contains("Tile cache cleaned."));

        // Only the oldest went, as few as make room for the new tiles, which all stay.
        var left = files.List(TileCacheIndex.Pattern).Select(f => f.Name).ToHashSet();
        var gone = Enumerable.Range(0, 100).Where(i => !left.Contains($"tile_14_{i}_0.jpg")).ToList();
        var added = files.List("tile_15_*.jpg").Sum(f => f.Size);
        Assert.Equal(Enumerable.Range(0, (int)Math.Ceiling(added / (1024.0 * 1024))), gone);
        Assert.Equal(25, files.List("tile_15_*.jpg").Count);
    }

    private RasterMap Map(string? folder = null)
    {
        var map = new RasterMap(new ServerRasterTiles(_server.BaseUrl + "/{z}/{x}/{y}.png", new HttpImageClient()), folder: folder);
        _owned.Add(map);
        return map;
    }
}
