using System.Numerics;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Render;
using MemoryWalk.TestSupport;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Tests.Tilemap;

/// <summary>Tiles through the loopback server and the JPEG cache, one 5 × 5 grid (orthographic size 2.5).</summary>
[Collection(RasterWorkers.Name)]
public sealed class TileDownloadTests : IDisposable
{
    private readonly LoopbackTileServer _server = new();
    private readonly RasterMap _map;

    public TileDownloadTests()
    {
        var http = new HttpImageClient { Timeout = TimeSpan.FromSeconds(5) };
        _map = new RasterMap(new ServerRasterTiles(_server.BaseUrl + "/{z}/{x}/{y}.png", http));
    }

    public void Dispose()
    {
        _map.Dispose();
        _server.Dispose();
    }

    private Mapping Mapping => _map.Mapping;

    [Fact]
    public void AGridFetchesEveryTileCachesItAsRgbJpegAndShowsItWhereTheMapFramePutsIt()
    {
        _map.Host.Frame();
        var c = Mapping.centerTile;
        _map.RunUntil(() => Mapping.activeTiles.Count == 25);

        Assert.Equal(25, _server.RequestCount);
        Assert.All(_server.Requests, r => Assert.StartsWith("MemoryWalk/", r.Headers["User-Agent"]));
        var key = Mapping.TileKey(15, c.X + 1, c.Y - 2);
        var tile = Mapping.activeTiles[key];
        Assert.Equal("Tile_" + key, tile.Name);
        Assert.Equal(new Vector3(RasterMap.Step, 2 * RasterMap.Step, 0f), tile.Transform.Position);
        var sprite = tile.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.Equal((256, 256, 100f), (sprite.Texture.Width, sprite.Texture.Height, sprite.PixelsPerUnit));

        var jpeg = File.ReadAllBytes(Path.Combine(_map.Folder, "tile_" + key + ".jpg"));
        Assert.Equal(3, JpegComponents(jpeg));
        Assert.True(ImageCodec.TryDecode(jpeg, ImageCodec.DefaultMaxPixels, out var cached, out _));
        Assert.Equal((256, 256), (cached.Width, cached.Height));
        var (r, g, b) = TileImages.ColorOf(15, (int)c.X + 1, (int)c.Y - 2);
        var middle = (128 * 256 + 128) * 4;
        Assert.InRange(cached.Rgba[middle], r - 6, r + 6);
        Assert.InRange(cached.Rgba[middle + 1], g - 6, g + 6);
        Assert.InRange(cached.Rgba[middle + 2], b - 6, b + 6);
        Assert.Empty(_map.Log.Warnings);
    }

    [Fact]
    public void ARebuildShowsCachedTilesDuringTheFrameAndFetchesOnlyTheNewColumn()
    {
        _map.Host.Frame();
        _map.RunUntil(() => Mapping.activeTiles.Count == 25);
        var requests = _server.RequestCount;

        _map.MoveCamera(RasterMap.Step, 0f);
        _map.Host.Frame();

        Assert.Equal(20, Mapping.activeTiles.Count);
        _map.RunUntil(() => Mapping.activeTiles.Count == 25);
        Assert.Equal(requests + 5, _server.RequestCount);
        Assert.Equal(25, _map.TileNodes.Count);
    }

    [Fact]
    public void ReadingACachedTileStampsItsAccessTimeSoEvictionSparesIt()
    {
        _map.Host.Frame();
        _map.RunUntil(() => Mapping.activeTiles.Count == 25);
        var c = Mapping.centerTile;
        var key = Mapping.TileKey(15, c.X, c.Y);
        var kept = "tile_" + key + ".jpg";
        // The tile read next is the least recently accessed until it is read: Linux's relatime would not record that read.
        foreach (var f in _map.Files.List("tile_*.jpg")) File.SetLastAccessTimeUtc(f.Path, DateTime.UtcNow.AddDays(f.Name == kept ? -3 : -2));
        Mapping.activeTiles.Remove(key, out var shown);
        shown!.Destroy();

        Mapping.StartRoutine(Mapping.DownloadTile(c.X, c.Y, 15, Vector2.Zero));
        Assert.True(Mapping.activeTiles.ContainsKey(key));
        Mapping.EnforceCacheLimit(_map.Files.List("tile_*.jpg").Sum(f => f.Size) - 1);

        Assert.True(File.Exists(Path.Combine(_map.Folder, kept)));
        Assert.Equal(24, _map.Files.List("tile_*.jpg").Count);
    }

    [Theory]
    [InlineData(TileFault.NotFound, "HTTP 404")]
    [InlineData(TileFault.Garbage, "not a PNG, JPEG or WebP")]
    [InlineData(TileFault.TruncatedPng, "truncated")]
    [InlineData(TileFault.Bomb, "over the limit")]
    // Refused from its header: the slippy map's limit for a tile, not the codec's.
    [InlineData(TileFault.Oversized, "4096×4096 pixels, over the limit of 1048576 pixels")]
    // Not an empty reason: nothing was kept, so there was nothing to be "not modified".
    [InlineData(TileFault.NotModified, "HTTP 304")]
    public void AFailedTileIsOneWarningPerCauseAndLeavesNothingBehind(TileFault fault, string reason)
    {
        _server.Fault = fault;
        _map.Host.Frame();
        // The first failure at once; the other 24 within the minute, counted in one line once it is up.
        _map.RunUntil(() => _map.Log.Warnings.Count() == 2);

        var first = Assert.Single(_map.Log.Warnings, w => w.StartsWith("Tile download failed: the tile server", StringComparison.Ordinal));
        Assert.Contains(reason, first);
        Assert.Equal("Repeated 24 more times within a minute: " + first, _map.Log.Warnings.Last());
        Assert.Equal(25, _server.RequestCount);
        Assert.Empty(Mapping.activeTiles);
        Assert.Empty(_map.TileNodes);
        Assert.Empty(Directory.GetFiles(_map.Folder));
    }

    [Fact]
    public void AServerThatHangsTimesOutWhileFramesGoOn()
    {
        _server.Fault = TileFault.Slow;
        _server.SlowDelay = TimeSpan.FromSeconds(30);
        using var map = new RasterMap(new ServerRasterTiles(_server.BaseUrl + "/{z}/{x}/{y}.png", new HttpImageClient { Timeout = TimeSpan.FromMilliseconds(300) }));
        map.Host.Frame();
        var frames = 0;
        map.RunUntil(() => { frames++; return map.Log.Warnings.Any(); });

        Assert.Equal("Tile download failed: the tile server: no complete answer within 0.3 s", map.Log.Warnings.Single());
        Assert.True(frames > 10);
        Assert.Empty(map.Mapping.activeTiles);
    }

    [Fact]
    public void TheUrlsKeyNeverReachesTheLog()
    {
        _server.Fault = TileFault.NotFound;
        using var map = new RasterMap(new ServerRasterTiles(_server.BaseUrl + "/{z}/{x}/{y}.png?key=S3CRET", new HttpImageClient()));
        map.Host.Frame();
        map.RunUntil(() => map.Log.Warnings.Count() == 2);

        Assert.Contains("key=S3CRET", _server.Requests[0].Path);
        Assert.All(map.Log.Lines, l => Assert.DoesNotContain("S3CRET", l.Text));
    }

    [Theory]
    // Requested truncated toward zero; the key keeps the fraction.
    [InlineData(-1f, 3f, "/15/-1/3.png", "15_-1_3")]
    [InlineData(-3.7f, 3.7f, "/15/-3/3.png", "15_-3.7_3.7")]
    public void NegativeTileNumbersAreRequestedAndTheServersRefusalIsAWarning(float x, float y, string path, string key)
    {
        _map.Host.Frame();
        _map.RunUntil(() => Mapping.activeTiles.Count == 25);
        _map.Log.Clear();

        Mapping.StartRoutine(Mapping.DownloadTile(x, y, 15, Vector2.Zero));
        _map.RunUntil(() => _map.Log.Warnings.Any());

        Assert.Equal(path, _server.Requests[^1].Path);
        Assert.Contains("HTTP 404", _map.Log.Warnings.Single());
        Assert.False(File.Exists(Path.Combine(_map.Folder, "tile_" + key + ".jpg")));
    }

    [Fact]
    public void AFractionalTileIsFetchedTruncatedAndKeptUnderItsFractionalKey()
    {
        _map.Host.Frame();
        _map.RunUntil(() => Mapping.activeTiles.Count == 25);

        Mapping.StartRoutine(Mapping.DownloadTile(3.7f, 5.2f, 15, new Vector2(100f, 100f)));
        _map.RunUntil(() => Mapping.activeTiles.ContainsKey("15_3.7_5.2"));

        Assert.Equal("/15/3/5.png", _server.Requests[^1].Path);
        Assert.True(File.Exists(Path.Combine(_map.Folder, "tile_15_3.7_5.2.jpg")));
        Assert.Equal("Tile_15_3.7_5.2", Mapping.activeTiles["15_3.7_5.2"].Name);
    }

    [Fact]
    public void ATileAlreadyShownIsOnlyMoved()
    {
        _map.Host.Frame();
        _map.RunUntil(() => Mapping.activeTiles.Count == 25);
        var c = Mapping.centerTile;
        var key = Mapping.TileKey(15, c.X, c.Y);
        var file = Path.Combine(_map.Folder, "tile_" + key + ".jpg");
        File.SetLastAccessTimeUtc(file, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var (requests, lines, tiles) = (_server.RequestCount, _map.Log.Lines.Count, Mapping.activeTiles[key]);

        Mapping.StartRoutine(Mapping.DownloadTile(c.X, c.Y, 15, new Vector2(7f, -3f)));

        Assert.Equal(new Vector3(7f, -3f, 0f), tiles.Transform.LocalPosition);
        Assert.Same(tiles, Mapping.activeTiles[key]);
        Assert.Equal((requests, lines), (_server.RequestCount, _map.Log.Lines.Count));
        Assert.Equal(2020, File.GetLastAccessTimeUtc(file).Year);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    public void ACachedFileThatDoesNotDecodeIsReplacedNeverShown(string content)
    {
        _map.Host.Frame();
        _map.RunUntil(() => Mapping.activeTiles.Count == 25);
        var c = Mapping.centerTile;
        var key = Mapping.TileKey(15, c.X, c.Y);
        var file = Path.Combine(_map.Folder, "tile_" + key + ".jpg");
        File.WriteAllBytes(file, content == "empty" ? [] : TileImages.Garbage());
        var requests = _server.RequestCount;

        // A map of its own over the same folder: the first one still has the tile in memory.
        using var again = new RasterMap(new ServerRasterTiles(_server.BaseUrl + "/{z}/{x}/{y}.png"), folder: _map.Folder);
        again.Host.Frame();
        again.RunUntil(() => again.Mapping.activeTiles.Count == 25);

        Assert.Equal(requests + 1, _server.RequestCount);
        Assert.Contains($"Cached tile tile_{key}.jpg does not decode; deleting it and fetching it again.", again.Log.Warnings);
        Assert.Equal(256, again.Mapping.activeTiles[key].GetComponent<SpriteRenderer>()!.Sprite!.Texture.Width);
        Assert.True(ImageCodec.TryDecode(File.ReadAllBytes(file), ImageCodec.DefaultMaxPixels, out _, out _));
    }

    [Fact]
    public void ATileThatCannotBeCachedIsStillShown()
    {
        // A directory where the tile's file would go: the write fails, as on a read-only or full disk.
        // The first grid lies around the default target's tile.
        var (x, y) = Mapping.LatLongToTile(38.71f, -9.14f, 15);
        var key = Mapping.TileKey(15, x, y);
        Directory.CreateDirectory(Path.Combine(_map.Folder, "tile_" + key + ".jpg"));
        _map.Host.Frame();
        _map.RunUntil(() => Mapping.activeTiles.Count == 25);

        Assert.Single(_map.Log.Warnings, w => w.StartsWith($"Tile {key} was not cached: ", StringComparison.Ordinal));
        Assert.Empty(_map.Log.Errors);
        Assert.Equal(256, Mapping.activeTiles[key].GetComponent<SpriteRenderer>()!.Sprite!.Texture.Width);
    }

    [Fact]
    public void ADataFolderThatCannotBeWrittenStillShowsEveryTile()
    {
        var blocker = Path.Combine(_map.Folder, "a-file");
        File.WriteAllBytes(blocker, [1]);
        using var map = new RasterMap(new ServerRasterTiles(_server.BaseUrl + "/{z}/{x}/{y}.png"), folder: Path.Combine(blocker, "data"));
        map.Host.Frame();
        map.RunUntil(() => map.Mapping.activeTiles.Count == 25);

        Assert.Equal(25, map.Log.Warnings.Count(w => w.Contains("was not cached")));
        Assert.Empty(map.Log.Errors);
    }

    [Fact]
    public void TilesThatArriveAfterARebuildShowOnlyWhereTheNewGridWantsThemAndAreAskedForOnce()
    {
        _server.Fault = TileFault.Slow;
        _server.SlowDelay = TimeSpan.FromMilliseconds(400);
        _map.Host.Frame();
        var c = Mapping.centerTile;
        // Two steps east: the three eastern columns stay in the grid, the two western ones leave it.
        _map.MoveCamera(2 * RasterMap.Step, 0f);
        _map.Host.Frame();
        _map.RunUntil(() => Mapping.activeTiles.Count == 25);
        _map.Host.Frames(30);

        // Both grids' routines for a tile shared its one request: the new grid's 25, and of the
        // western columns' ten only those already sent when they left the grid.
        var paths = _server.Requests.Select(r => r.Path).ToList();
        Assert.Equal(paths.Count, paths.Distinct().Count());
        Assert.InRange(paths.Count, 25, 35);
        Assert.Equal(25, _map.TileNodes.Count);
        for (var i = 0; i <= 4; i++)
        {
            for (var j = -2; j <= 2; j++)
            {
                var tile = Mapping.activeTiles[Mapping.TileKey(15, c.X + i, c.Y + j)];
                Assert.Equal(new Vector3(i * RasterMap.Step, -j * RasterMap.Step, 0f), tile.Transform.Position);
            }
        }
    }

    [Fact]
    public void TheOfflineBasemapTakesTheSameRoadAsAServer()
    {
        using var map = new RasterMap(new OfflineRasterTiles());
        map.Host.Frame();
        map.RunUntil(() => map.Mapping.activeTiles.Count == 25);
        Assert.Equal(25, map.Files.List("tile_*.jpg").Count);

        map.Mapping.StartRoutine(map.Mapping.DownloadTile(-1f, 3f, 15, Vector2.Zero));
        map.RunUntil(() => map.Log.Warnings.Any());
        Assert.Equal("Tile download failed: offline tile 15/-1/3: no such tile", map.Log.Warnings.Single());
    }

    /// <summary>The number of colour components in the frame header of a baseline or progressive JPEG.</summary>
    private static int JpegComponents(byte[] jpeg)
    {
        for (var i = 2; i + 9 < jpeg.Length; i++)
        {
            if (jpeg[i] == 0xFF && jpeg[i + 1] is 0xC0 or 0xC2) return jpeg[i + 9];
        }
        return -1;
    }
}
