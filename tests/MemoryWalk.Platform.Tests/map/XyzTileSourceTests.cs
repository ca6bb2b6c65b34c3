using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Tests.IO;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Map;

public sealed class XyzTileSourceTests : IDisposable
{
    private static readonly TileId Tile = new(16, 31122, 24916);

    private readonly LoopbackTileServer _server = new();
    private readonly ManualClock _clock = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-xyz-").FullName;
    private readonly TileCache _cache;
    private readonly XyzTileSource _source;

    public XyzTileSourceTests()
    {
        _cache = new TileCache(_folder, clock: _clock);
        _source = new XyzTileSource(_server.BaseUrl + "/{z}/{x}/{y}.png", http: new HttpImageClient { Timeout = TimeSpan.FromSeconds(5) });
    }

    /// <summary>As the loader does: an expired copy's revalidation runs after it, and its answer is the tile's.</summary>
    private TileResult Load()
    {
        var result = TileFetch.LoadAsync(_source, Tile, _cache, CancellationToken.None).GetAwaiter().GetResult();
        return result.Revalidate is { } revalidate ? revalidate(CancellationToken.None).GetAwaiter().GetResult() : result;
    }

    [Fact]
    public void A_fresh_tile_comes_from_the_disk_cache_without_asking_the_server()
    {
        var first = Load();
        var second = Load();

        Assert.NotNull(first.Image);
        Assert.Equal(first.Image!.Rgba, second.Image!.Rgba);
        Assert.Equal(1, _server.RequestCount);
        Assert.Equal(1, _cache.Disk.Count);
    }

    [Fact]
    public void An_expired_tile_is_revalidated_with_its_etag_and_a_304_renews_it()
    {
        _server.MaxAge = TimeSpan.FromHours(1);
        var first = Load();
        _clock.Now += TimeSpan.FromHours(2);
        _server.MaxAge = TimeSpan.FromDays(1);

        var revalidated = Load();
        var third = Load();

        Assert.Equal(2, _server.RequestCount);
        Assert.Equal(1, _server.NotModifiedCount);
        Assert.Equal(LoopbackTileServer.ETagOf(Tile.Z, Tile.X, Tile.Y), _server.Requests[1].Headers["If-None-Match"]);
        Assert.Equal(first.Image!.Rgba, revalidated.Image!.Rgba);
        Assert.NotNull(third.Image);
    }

    [Fact]
    public void With_auto_refresh_off_an_expired_tile_is_shown_without_asking()
    {
        _server.MaxAge = TimeSpan.FromHours(1);
        Load();
        _clock.Now += TimeSpan.FromDays(3);
        _cache.AutoRefresh = false;

        var stale = Load();

        Assert.NotNull(stale.Image);
        Assert.Equal(1, _server.RequestCount);
    }

    [Theory]
    [InlineData(6, 1)]
    [InlineData(8, 2)]
    public void A_server_that_names_no_lifetime_has_its_tiles_kept_a_week(int daysLater, int requests)
    {
        _server.CacheHeaders = false;
        Load();
        _clock.Now += TimeSpan.FromDays(daysLater);

        Load();

        Assert.Equal(requests, _server.RequestCount);
    }

    [Fact]
    public void A_404_is_an_empty_tile_and_server_errors_are_retried_then_reported()
    {
        _server.Fault = TileFault.NotFound;
        Assert.Equal(TileResult.Empty, Load());

        _server.Fault = TileFault.ServerError;
        var failed = Load();

        Assert.True(failed.Failed);
        Assert.Contains("HTTP 500", failed.Error);
        Assert.Equal(1 + 3, _server.RequestCount);
    }

    [Theory]
    [InlineData(TileFault.Garbage)]
    [InlineData(TileFault.Bomb)]
    [InlineData(TileFault.Oversized)]
    public void A_body_that_is_no_tile_fails_without_reaching_the_cache(TileFault fault)
    {
        _server.Fault = fault;

        var result = Load();

        Assert.True(result.Failed);
        Assert.Equal(0, _cache.Disk.Count);
    }

    [Fact]
    public void A_tile_far_larger_than_a_tile_is_refused_from_its_header_before_it_is_decoded()
    {
        _server.Fault = TileFault.Oversized;

        var result = Load();

        Assert.Equal("the tile server: the image is 4096×4096 pixels, over the limit of 1048576 pixels", result.Error);
    }

    [Fact]
    public void A_server_that_refuses_the_client_is_asked_once_more_much_later_and_then_no_more()
    {
        _server.Fault = TileFault.Forbidden;

        var answers = new List<TileResult> { Load(), Load(), Load() };
        var asked = _server.RequestCount;
        _clock.Now += XyzTileSource.AskAgainAfterRefusal + TimeSpan.FromMinutes(1);
        answers.Add(Load());
        answers.Add(Load());
        var askedAgain = _server.RequestCount;
        _clock.Now += TimeSpan.FromDays(1);
        answers.Add(Load());

        Assert.Equal((1, 2, 2), (asked, askedAgain, _server.RequestCount));
        Assert.All(answers, a => Assert.Equal("the tile server refuses this client (HTTP 403): access blocked", a.Error));
    }

    [Fact]
    public void A_server_refusal_that_lifts_is_seen_at_the_one_later_try()
    {
        _server.Fault = TileFault.Forbidden;
        Load();
        _server.Fault = TileFault.None;
        Assert.True(Load().Failed);

        _clock.Now += XyzTileSource.AskAgainAfterRefusal + TimeSpan.FromMinutes(1);

        Assert.NotNull(Load().Image);
        Assert.Equal(2, _server.RequestCount);
    }

    [Fact]
    public async Task A_request_that_times_out_is_not_tried_again_at_once()
    {
        _server.Fault = TileFault.Slow;
        _server.SlowDelay = TimeSpan.FromSeconds(30);
        var source = new XyzTileSource(_server.BaseUrl + "/{z}/{x}/{y}.png", http: new HttpImageClient { Timeout = TimeSpan.FromSeconds(0.5) });

        var result = await TileFetch.LoadAsync(source, Tile, _cache, CancellationToken.None);

        Assert.Contains("no complete answer within 0.5 s", result.Error);
        Assert.Equal(1, _server.RequestCount);
    }

    [Fact]
    public void Tiles_that_leave_the_view_stop_downloading()
    {
        _server.Fault = TileFault.SlowBody;
        _server.SlowDelay = TimeSpan.FromSeconds(60);
        var patient = new XyzTileSource(_server.BaseUrl + "/{z}/{x}/{y}.png", http: new HttpImageClient { Timeout = TimeSpan.FromSeconds(60) });
        using var map = new TestMap(patient, configure: m => m.MaxTilesInFlight = 3);
        map.FramesUntil(() => _server.RequestCount == 3);

        map.Map.SetView(new LatLon(38.80, -9.30), 16f);
        map.Host.Frame();

        Assert.True(RealTime.WaitUntil(() => _server.AbandonedCount == 3, map.Host, seconds: 20), $"{_server.AbandonedCount} of 3 connections closed");
        Assert.Empty(map.Host.Capture.Lines);
    }

    [Fact]
    public void A_reason_phrase_with_control_characters_cannot_forge_a_log_line()
    {
        _server.Fault = TileFault.ForgedReason;

        var error = Load().Error!;

        Assert.DoesNotContain(error, char.IsControl);
        Assert.Contains("forged line", error);
    }

    [Fact]
    public void While_the_server_hangs_expired_tiles_show_their_stored_copy_and_a_fresh_one_replaces_it_when_it_comes()
    {
        _server.MaxAge = TimeSpan.Zero;
        using (var first = new TestMap(_source))
        {
            MapServices.Of(first.Scene).CacheFolder = _folder;
            first.FramesUntil(() => first.Tiles.Count > 0 && first.Tiles.All(t => t.State == TileState.Loaded), limit: 2000);
        }
        var served = _server.RequestCount;
        // Slow, but within the client's 5 s: the revalidations answer, late.
        _server.Fault = TileFault.Slow;
        _server.SlowDelay = TimeSpan.FromSeconds(4);
        _server.Revision = 1;

        using var map = new TestMap(_source);
        MapServices.Of(map.Scene).CacheFolder = _folder;
        map.FramesUntil(() => map.Tiles.Count > 0 && map.Tiles.All(t => t.State == TileState.Loaded), limit: 300);
        Assert.All(map.Tiles, t => Assert.Equal(TileImages.ColorOf(t.Id.Z, t.Id.X, t.Id.Y), Middle(t)));
        Assert.True(_server.RequestCount > served || RealTime.WaitUntil(() => _server.RequestCount > served, map.Host), "no revalidation was asked for");

        Assert.True(RealTime.WaitUntil(() => map.Tiles.Any(t => Middle(t) == TileImages.ColorOf(t.Id.Z, t.Id.X, t.Id.Y, revision: 1)), map.Host, seconds: 30),
            "no fresh tile replaced its stored copy");
    }

    private static (byte R, byte G, byte B) Middle(MapTile tile)
    {
        var texture = tile.Texture;
        var i = (texture.Height / 2 * texture.Width + texture.Width / 2) * 4;
        return (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2]);
    }

    [Fact]
    public void A_map_on_the_server_fills_its_view_and_a_second_run_reads_the_disk_cache()
    {
        for (var run = 0; run < 2; run++)
        {
            using var map = new TestMap(_source);
            MapServices.Of(map.Scene).CacheFolder = _folder;
            map.FramesUntil(() => map.Tiles.Count > 0 && map.Tiles.All(t => t.State == TileState.Loaded), limit: 2000);
            // One request a tile, the first time only.
            Assert.Equal(map.Tiles.Count, _server.RequestCount);
        }
    }

    [Theory]
    [InlineData(TileFault.Garbage)]
    [InlineData(TileFault.Redirect)]
    [InlineData(TileFault.NotModified)]
    public void One_cause_of_failure_is_one_warning_however_many_tiles_it_hits(TileFault fault)
    {
        // A redirect to another host: 127.0.0.2, on the same port.
        using var other = new LoopbackTileServer(System.Net.IPAddress.Parse("127.0.0.2"), _server.Port);
        _server.RedirectTo = other.BaseUrl;
        _server.Fault = fault;
        using var map = new TestMap(_source, camera: false);

        map.FramesUntil(() => map.Tiles.Count > 1 && map.Tiles.All(t => t.State == TileState.Failed));

        var warning = Assert.Single(map.Host.Capture.Lines);
        Assert.DoesNotContain(_server.BaseUrl, warning.Text);
        Assert.Equal(0, other.RequestCount);
    }

    [Fact]
    public void A_map_whose_cache_file_is_damaged_warns_once_starts_a_new_cache_and_shows_its_tiles()
    {
        _cache.Dispose();
        File.WriteAllText(Path.Combine(_folder, DiskTileCache.FileName), "this is not a database, just some words in a file");
        using var map = new TestMap(_source);
        MapServices.Of(map.Scene).CacheFolder = _folder;

        map.FramesUntil(() => map.Tiles.Count > 0 && map.Tiles.All(t => t.State == TileState.Loaded), limit: 2000);

        Assert.Single(map.Host.Capture.Lines, l => l.Level == Platform.Engine.LogLevel.Warning && l.Text.Contains("starting a new one"));
        Assert.Equal(map.Tiles.Count, MapServices.Of(map.Scene).TileCache.Disk.Count);
    }

    [Fact]
    public void A_map_whose_cache_file_is_a_folder_shows_its_tiles_and_warns_once_that_none_are_kept()
    {
        _cache.Dispose();
        Directory.CreateDirectory(Path.Combine(_folder, DiskTileCache.FileName));

        AssertTilesShowWithoutADiskCache(_folder);
    }

    [RootFact]
    public void A_map_whose_data_folder_is_read_only_shows_its_tiles_and_warns_once_that_none_are_kept()
    {
        using var folder = MountedFolder.Tmpfs(1024 * 1024);
        folder.RemountReadOnly();

        AssertTilesShowWithoutADiskCache(folder.Path);
    }

    private void AssertTilesShowWithoutADiskCache(string folder)
    {
        using var map = new TestMap(_source);
        MapServices.Of(map.Scene).CacheFolder = folder;

        map.FramesUntil(() => map.Tiles.Count > 0 && map.Tiles.All(t => t.State == TileState.Loaded), limit: 2000);

        var warning = Assert.Single(map.Host.Capture.Lines);
        Assert.EndsWith("map tiles will not be kept.", warning.Text);
        Assert.DoesNotContain("starting a new one", warning.Text);
        Assert.False(MapServices.Of(map.Scene).TileCache.Disk.IsOpen);
    }

    public void Dispose()
    {
        _server.Dispose();
        _cache.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
