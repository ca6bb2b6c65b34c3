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

    [Theory]
    [InlineData(TileFault.GzipBomb)]
    [InlineData(TileFault.EndlessBody)]
    public void ABodyIsCutOffAtATilesSizeAsItArrivesInflatedNotOnlyAsAnnounced(TileFault fault)
    {
        _server.Fault = fault;
        var request = Finished(_client.Get(_server.UrlOf(2, 1, 1)));

        Assert.False(request.Succeeded);
        Assert.Null(request.Body);
        // The largest tile taken is 1024² pixels: 4 MiB as raw RGBA, so no tile body is larger.
        Assert.Equal(4L * 1024 * 1024, _client.MaxBodyBytes);
        Assert.EndsWith($": the body is larger than {_client.MaxBodyBytes} bytes", request.Error);
        // The bomb itself is far smaller than the ceiling: what counts is what it inflates to.
        Assert.InRange(TileImages.GzipBomb.Length, 1, _client.MaxBodyBytes / 4);
    }

    [Fact]
    public void ABodyOfManyReadsArrivesWholeAndInOrder()
    {
        _server.Fault = TileFault.Noisy;

        var request = Finished(_client.Get(_server.UrlOf(2, 1, 1)));

        Assert.True(request.Succeeded, request.Error);
        Assert.InRange(TileImages.NoisyTile.Length, 150_000, _client.MaxBodyBytes);
        Assert.Equal(TileImages.NoisyTile, request.Body);
        Assert.Equal((256, 256), (request.Image!.Width, request.Image.Height));
    }

    /// <summary>Where the tile server on 127.0.0.1 sends its clients: itself, another host on its port, another port, another scheme.</summary>
    public static TheoryData<string, bool> Redirects => new()
    {
        { "itself", true },
        { "127.0.0.2, same port", false },
        { "127.0.0.1, another port", false },
        { "https, same host and port", false },
    };

    [Theory]
    [MemberData(nameof(Redirects))]
    public void ARedirectIsFollowedOnlyWithinTheSameServer(string target, bool followed)
    {
        using var other = target.StartsWith("127.0.0.2", StringComparison.Ordinal)
            ? new LoopbackTileServer(System.Net.IPAddress.Parse("127.0.0.2"), _server.Port)
            : new LoopbackTileServer();
        _server.Fault = TileFault.Redirect;
        _server.RedirectTo = target switch
        {
            "itself" => _server.BaseUrl,
            "https, same host and port" => $"https://127.0.0.1:{_server.Port}",
            _ => other.BaseUrl,
        };

        var request = Finished(_client.Get(_server.UrlOf(4, 3, 5) + "?" + Key));

        Assert.Equal(followed, request.Succeeded);
        Assert.Equal(0, other.RequestCount);
        if (followed)
        {
            Assert.Equal(["/4/3/5.png?" + Key, $"/4/3/5.png?{Key}&{LoopbackTileServer.RedirectedMark}"], _server.Requests.Select(r => r.Path));
            return;
        }
        Assert.Equal(302, request.StatusCode);
        var server = _server.RedirectTo;
        Assert.Equal($"GET {_server.BaseUrl}/4/3/5.png: HTTP 302, a redirect to {server}, is not followed: only redirects within the same server are", request.Error);
        Assert.Single(_server.Requests);
    }

    [Fact]
    public void A304ToARequestWithNothingToRevalidateIsAFailureNotASuccessWithoutAnImage()
    {
        _server.Fault = TileFault.NotModified;

        var request = Finished(_client.Get(_server.UrlOf(3, 1, 2)));

        Assert.False(request.Succeeded);
        Assert.False(request.NotModified);
        Assert.Equal(304, request.StatusCode);
        Assert.Equal($"GET {_server.BaseUrl}/3/1/2.png: HTTP 304 (Not Modified) to a request that had no copy to revalidate", request.Error);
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
