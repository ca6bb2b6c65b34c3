using MemoryWalk.Platform.IO;
using MemoryWalk.TestSupport;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Tests.Tilemap;

/// <summary>The raster map against a failing tile server: how hard it asks, and how it comes back.</summary>
[Collection(RasterWorkers.Name)]
public sealed class RasterServerTests : IDisposable
{
    private readonly LoopbackTileServer _server = new();
    private readonly List<RasterMap> _maps = [];

    public void Dispose()
    {
        foreach (var map in _maps) map.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void AHangingServerGetsAHandfulOfRequestsAtOnceAndOneWarning()
    {
        _server.Fault = TileFault.Slow;
        _server.SlowDelay = TimeSpan.FromSeconds(30);
        // Size 20: a 19 × 19 grid, 361 tiles wanted at once.
        var map = Map(new HttpImageClient { Timeout = TimeSpan.FromMilliseconds(300) }, orthoSize: 20f);
        map.Host.Frame();
        map.RunUntil(() => _server.RequestCount >= 3 * ServerRasterTiles.RequestsAtOnce);

        Assert.InRange(_server.MostAtOnce, 1, ServerRasterTiles.RequestsAtOnce);
        Assert.Equal(["Tile download failed: the tile server: no complete answer within 0.3 s"], map.Log.Warnings);
    }

    [Fact]
    public void AfterServerErrorsTheServerIsSparedAndTheGridFillsOnceItIsBack()
    {
        _server.Fault = TileFault.ServerError;
        var map = Map(new HttpImageClient());
        map.Host.Frame();
        map.RunUntil(() => map.Log.Warnings.Any());
        Thread.Sleep(1000);
        map.Host.Frame();
        // The pauses double from 0.1 s: a handful of requests a pause, not 25 a grid or more.
        var duringTheOutage = _server.RequestCount;
        Assert.InRange(duringTheOutage, 1, 6 * ServerRasterTiles.RequestsAtOnce);

        _server.Fault = TileFault.None;
        map.RunUntil(() => map.Mapping.activeTiles.Count == 25);

        Assert.Equal(["Tile download failed: the tile server answered HTTP 500"], map.Log.Warnings);
        Assert.Empty(map.Log.Errors);
    }

    [Fact]
    public void AfterARefusalTheServerIsHeldOffAsTheSlippyMapHoldsItOff()
    {
        _server.Fault = TileFault.Forbidden;
        var map = Map(new HttpImageClient());
        map.Host.Frame();
        map.RunUntil(() => map.Log.Warnings.Count() == 2);
        var asked = _server.RequestCount;

        // Another grid asks no more: the refusal holds for a quarter of an hour.
        map.MoveCamera(3 * RasterMap.Step, 0f);
        map.Host.Frames(30);

        Assert.InRange(asked, 1, ServerRasterTiles.RequestsAtOnce);
        Assert.Equal(asked, _server.RequestCount);
        Assert.Equal("Tile download failed: the tile server refuses this client (HTTP 403): access blocked", map.Log.Warnings.First());
    }

    [Fact]
    public void GridsThatAskForATileWhileItIsOnItsWayShareItsRequest()
    {
        _server.Fault = TileFault.Slow;
        _server.SlowDelay = TimeSpan.FromMilliseconds(300);
        var map = Map(new HttpImageClient());
        map.Host.Frame();
        // East and back before anything came: three grids, mostly the same tiles.
        map.MoveCamera(RasterMap.Step, 0f);
        map.Host.Frame();
        map.MoveCamera(0f, 0f);
        map.Host.Frame();
        map.RunUntil(() => map.Mapping.activeTiles.Count == 25);

        var paths = _server.Requests.Select(r => r.Path).ToList();
        Assert.Equal(paths.Distinct(), paths);
        Assert.InRange(paths.Count, 25, 30);
    }

    [Fact]
    public void AHangingServerTimesOutAfterTenSecondsAsTheReadmeSays()
    {
        _server.Fault = TileFault.Slow;
        _server.SlowDelay = TimeSpan.FromSeconds(30);
        // The app's own client and limits.
        var map = Map(http: null);
        map.Host.Frame();
        map.RunUntil(() => map.Log.Warnings.Any(), seconds: 30);

        Assert.Equal("Tile download failed: the tile server: no complete answer within 10 s", map.Log.Warnings.Single());
    }

    private RasterMap Map(HttpImageClient? http, float orthoSize = 2.5f)
    {
        var map = new RasterMap(new ServerRasterTiles(_server.BaseUrl + "/{z}/{x}/{y}.png", http, firstPause: TimeSpan.FromMilliseconds(100)), orthoSize);
        _maps.Add(map);
        return map;
    }
}
