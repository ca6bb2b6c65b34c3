using System.Collections;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Render;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.IO;

public sealed class ImageRequestTests : IDisposable
{
    private const string Key = "key=SECRET-123";
    private readonly LoopbackTileServer _server = new();
    private readonly HttpImageClient _client = new() { Timeout = TimeSpan.FromSeconds(5) };

    public void Dispose() => _server.Dispose();

    private static ImageRequest Finished(ImageRequest request)
    {
        Assert.True(RealTime.WaitUntil(() => request.IsDone), "the request never finished");
        return request;
    }

    [Fact]
    public void ATimedRoutineWaitsForTheTileAndGetsItOnTheMainThread()
    {
        var host = new HeadlessHost();
        var loader = host.Scene.CreateNode("loader").AddComponent<TileLoader>();
        loader.Load(_client.Get(_server.UrlOf(4, 3, 5)));

        Assert.True(RealTime.WaitUntil(() => loader.texture is not null, host), "the routine never resumed");

        Assert.Equal(Environment.CurrentManagedThreadId, loader.resumedOnThread);
        var (r, g, b) = TileImages.ColorOf(4, 3, 5);
        Assert.Equal(Color.FromBytes(r, g, b), loader.texture!.GetPixel(100, 100));
        Assert.Equal(["tile arrived"], host.Capture.Infos);
    }

    private sealed class TileLoader : Component
    {
        public Texture2D? texture;
        public int resumedOnThread;

        public void Load(ImageRequest request) => StartRoutine(Wait(request));

        private IEnumerator Wait(ImageRequest request)
        {
            yield return new WaitUntil(() => request.IsDone);
            resumedOnThread = Environment.CurrentManagedThreadId;
            var loaded = new Texture2D(2, 2);
            request.Image!.ApplyTo(loaded);
            texture = loaded;
            Log.Info("tile arrived");
        }
    }

    [Fact]
    public void EveryRequestNamesMemoryWalkAndItsVersionAndAsksForNoFreshCopy()
    {
        Finished(_client.Get(_server.UrlOf(1, 0, 1)));

        var headers = Assert.Single(_server.Requests).Headers;
        Assert.Matches(@"^MemoryWalk/\d+\.\d+\.\d+", headers["User-Agent"]);
        Assert.False(headers.ContainsKey("Cache-Control"));
        Assert.False(headers.ContainsKey("Pragma"));
    }

    public static TheoryData<TileFault, string, int> Faults => new()
    {
        { TileFault.NotFound, "HTTP 404 (Not Found)", 404 },
        { TileFault.ServerError, "HTTP 500 (Internal Server Error)", 500 },
        { TileFault.Slow, "no complete answer within 0.5 s", 0 },
        { TileFault.Garbage, "the body is not a PNG, JPEG or WebP image", 200 },
        { TileFault.TruncatedPng, "the image data is truncated", 200 },
        { TileFault.Bomb, $"the image is {TileImages.BombSide}×{TileImages.BombSide} pixels, over the limit", 200 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultEndsTheRequestWithAClearErrorThatKeepsTheKeyOut(TileFault fault, string description, int status)
    {
        _server.Fault = fault;
        _client.Timeout = TimeSpan.FromSeconds(0.5);

        var request = Finished(_client.Get(_server.UrlOf(15, 3, 4) + "?" + Key));

        Assert.False(request.Succeeded);
        Assert.Null(request.Image);
        Assert.Equal(status, request.StatusCode);
        Assert.StartsWith($"GET {_server.BaseUrl}/15/3/4.png: ", request.Error);
        Assert.Contains(description, request.Error);
        Assert.DoesNotContain("SECRET", request.Error);
        Assert.DoesNotContain("SECRET", request.SafeUrl);
        Assert.Equal("/15/3/4.png?" + Key, Assert.Single(_server.Requests).Path);
    }

    [Fact]
    public void ACancelledRequestClosesItsConnectionBeforeTheBodyIsSent()
    {
        _server.Fault = TileFault.SlowBody;
        _server.SlowDelay = TimeSpan.FromSeconds(30);
        using var cancel = new CancellationTokenSource();
        var request = _client.Get(_server.UrlOf(4, 3, 5), cancel: cancel.Token);
        Assert.True(RealTime.WaitUntil(() => _server.RequestCount == 1), "the request never reached the server");

        cancel.Cancel();

        Finished(request);
        Assert.True(request is { Cancelled: true, TimedOut: false, Succeeded: false, Image: null, Body: null }, request.Error);
        // Well inside the client's 5 s time-out: the cancel closed it, not the deadline.
        Assert.True(RealTime.WaitUntil(() => _server.AbandonedCount == 1, seconds: 4), "the server went on sending");
    }

    [Fact]
    public void NoServerAtAllIsAnErrorToo()
    {
        int port;
        using (var gone = new LoopbackTileServer()) port = gone.Port;

        var request = Finished(_client.Get($"http://127.0.0.1:{port}/1/1/1.png?{Key}"));

        Assert.False(request.Succeeded);
        Assert.StartsWith($"GET http://127.0.0.1:{port}/1/1/1.png: ", request.Error);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("SECRET", request.Error);
    }

    [Fact]
    public void TheBombIsRefusedWithoutTakingItsPixelMemory()
    {
        _server.Fault = TileFault.Bomb;
        _ = TileImages.Bomb; // built before measuring: it is the server's memory, not the client's
        var before = GC.GetTotalAllocatedBytes(precise: true);

        var request = Finished(_client.Get(_server.UrlOf(2, 1, 1)));

        Assert.False(request.Succeeded);
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        // Decoded, the bomb would take a gibibyte; what the request may take is its small body and change.
        Assert.InRange(allocated, 0, 64L * 1024 * 1024);
    }

    [Fact]
    public void ATileComesWithItsCacheHeadersAndRevalidatesWith304()
    {
        _server.MaxAge = TimeSpan.FromHours(2);
        var first = Finished(_client.Get(_server.UrlOf(3, 1, 2)));

        Assert.True(first.Succeeded);
        Assert.Equal(LoopbackTileServer.ETagOf(3, 1, 2), first.ETag);
        Assert.NotNull(first.Body);
        var lifetime = first.ExpiresAt!.Value - DateTimeOffset.UtcNow;
        Assert.InRange(lifetime.TotalMinutes, 115, 121);

        var again = Finished(_client.Get(_server.UrlOf(3, 1, 2), new CacheValidators(first.ETag, null)));

        Assert.True(again.Succeeded);
        Assert.True(again.NotModified);
        Assert.Equal(304, again.StatusCode);
        Assert.Null(again.Image);
        Assert.Equal(1, _server.NotModifiedCount);
        Assert.Equal(first.ETag, _server.Requests[1].Headers["If-None-Match"]);
    }

    [Fact]
    public void AServerThatSaysNothingAboutCachingLeavesTheExpiryOpen()
    {
        _server.CacheHeaders = false;
        var request = Finished(_client.Get(_server.UrlOf(3, 1, 2)));

        Assert.True(request.Succeeded);
        Assert.Null(request.ETag);
        Assert.Null(request.ExpiresAt);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/1/1/1.png")]
    public void AUrlThatCannotBeFetchedFailsAtOnce(string url)
    {
        var request = _client.Get(url);

        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.Contains("not an http or https URL", request.Error);
        Assert.Equal(0, _server.RequestCount);
    }
}
