using MemoryWalk.Tilemap;

namespace MemoryWalk.Tests.Tilemap;

/// <summary>The tile_*.jpg cache on a real folder, with sparse files for the real 100 MiB limit.</summary>
[Collection(RasterWorkers.Name)]
public sealed class CacheLimitTests : IDisposable
{
    private readonly RasterMap _map = new(new PendingTiles());

    public CacheLimitTests()
    {
        _map.Host.Frame();
        _map.Log.Clear();
    }

    public void Dispose() => _map.Dispose();

    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "tile_15_1_1.jpg" })]
    public void TheCacheKeepsExactlyTheLimitAndLosesTheOldestFileOneByteOver(long over, string[] deleted)
    {
        // Oldest first: 1_1, then 1_2, then 1_3; together exactly 100 MiB plus "over".
        Make("tile_15_1_1.jpg", 40L * 1024 * 1024, minutesAgo: 30);
        Make("tile_15_1_2.jpg", 40L * 1024 * 1024, minutesAgo: 20);
        Make("tile_15_1_3.jpg", 20L * 1024 * 1024 + over, minutesAgo: 10);

        _map.Mapping.EnforceCacheLimit(Mapping.CacheLimit);

        var left = new[] { "tile_15_1_1.jpg", "tile_15_1_2.jpg", "tile_15_1_3.jpg" }.Except(deleted);
        Assert.Equal(left, Names());
        Assert.Equal(deleted.Length > 0, _map.Log.Infos.Contains("Tile cache cleaned."));
    }

    [Fact]
    public void OnlyTopLevelTileJpegsAreCountedOrDeleted()
    {
        Make("tile_15_1_1.jpg", 100, minutesAgo: 5);
        string[] others = ["other.jpg", "tile_15_1_2.png", "tile_15_1_3.jpg.part", "map-tile-cache.sqlite"];
        foreach (var name in others) Make(name, 5000, minutesAgo: 60);
        Directory.CreateDirectory(Path.Combine(_map.Folder, "tile_15_9_9.jpg"));
        var nested = Path.Combine(_map.Folder, "sub");
        Directory.CreateDirectory(nested);
        File.WriteAllBytes(Path.Combine(nested, "tile_15_1_4.jpg"), new byte[5000]);

        _map.Mapping.EnforceCacheLimit(100);
        Assert.Empty(_map.Log.Infos);

        _map.Mapping.EnforceCacheLimit(0);
        Assert.Contains("Tile cache cleaned.", _map.Log.Infos);
        Assert.False(File.Exists(Path.Combine(_map.Folder, "tile_15_1_1.jpg")));
        foreach (var name in others) Assert.True(File.Exists(Path.Combine(_map.Folder, name)), name);
        Assert.True(Directory.Exists(Path.Combine(_map.Folder, "tile_15_9_9.jpg")));
        Assert.True(File.Exists(Path.Combine(nested, "tile_15_1_4.jpg")));
    }

    [Fact]
    public void ACacheThatCannotReachTheLimitIsEmptiedAndSaysSo()
    {
        Make("tile_15_1_1.jpg", 10, minutesAgo: 2);
        Make("tile_15_1_2.jpg", 10, minutesAgo: 1);

        _map.Mapping.EnforceCacheLimit(-1);

        Assert.Empty(Names());
        Assert.Equal(["Tile cache cleaned."], _map.Log.Infos);
    }

    private void Make(string name, long size, int minutesAgo)
    {
        var path = Path.Combine(_map.Folder, name);
        using (var stream = File.Create(path)) stream.SetLength(size);
        File.SetLastAccessTimeUtc(path, DateTime.UtcNow.AddMinutes(-minutesAgo));
    }

    private List<string> Names() => _map.Files.List("tile_*.jpg").Select(f => f.Name).Order(StringComparer.Ordinal).ToList();
}
