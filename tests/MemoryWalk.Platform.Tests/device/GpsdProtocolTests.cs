using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Platform.Tests.Device;

/// <summary>The gpsd provider against a stand-in whose every line the test writes.</summary>
public sealed class GpsdProtocolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<LocationReading> _fixes = [];
    private FakeGpsd _gpsd = new();
    private LocationService? _service;

    public void Dispose()
    {
        _service?.Stop();
        _gpsd.Dispose();
    }

    private LocationService Watch(double silenceSeconds = 5, int? port = null)
    {
        var service = _host.Scene.CreateNode("location").AddComponent<LocationService>();
        service.provider = new GpsdLocationProvider("127.0.0.1", port ?? _gpsd.Port) { SilenceLimit = TimeSpan.FromSeconds(silenceSeconds) };
        service.Updated += _fixes.Add;
        service.Start(1);
        _service = service;
        return service;
    }

    private void WaitUntil(Func<bool> condition, string what) => Assert.True(RealTime.WaitUntil(condition, _host), what);

    private int Watches => _gpsd.Received.Count(l => l == GpsdMessage.Watch.TrimEnd('\n'));

    [Fact]
    public void AfterTheGreetingItWatchesAndTurnsFixReportsIntoFixesInOrder()
    {
        var service = Watch();
        WaitUntil(() => Watches == 1, "no ?WATCH was sent");
        Assert.Equal(LocationStatus.Initializing, service.Status);

        _gpsd.Send(
            """{"class":"DEVICES","devices":[]}""",
            """{"class":"TPV","mode":1}""",
            FakeGpsd.Tpv(38.7139, -9.1394, 0),
            FakeGpsd.Tpv(38.7139, -9.1394, 0),
            FakeGpsd.Tpv(38.7140, -9.1394, 1),
            """{"class":"SKY","satellites":[]}""",
            FakeGpsd.Tpv(38.7141, -9.1393, 2));
        WaitUntil(() => _fixes.Count == 3, "the fixes did not all arrive");

        Assert.Equal([38.7139, 38.7140, 38.7141], _fixes.Select(f => f.Latitude));
        Assert.Equal(LocationStatus.Running, service.Status);
        Assert.Equal(-9.1393, service.LastData.Longitude);
        Assert.Empty(_host.Capture.Warnings);
    }

    [Fact]
    public void AReceiverStandingStillIsANewFixForTheMapEveryCycle()
    {
        var service = _host.Scene.CreateNode("location").AddComponent<LocationService>();
        service.provider = new GpsdLocationProvider("127.0.0.1", _gpsd.Port);
        _service = service;
        var source = MapServices.Of(_host.Scene).DefaultLocationSource;
        var updates = 0;
        // The map starts the service as it sets itself up.
        MapServices.Of(_host.Scene).StartLocation();
        WaitUntil(() =>
        {
            if (source.IsPositionUpdated) updates++;
            return Watches == 1;
        }, "no ?WATCH was sent");

        for (var second = 0; second < 3; second++)
        {
            _gpsd.Send(FakeGpsd.Tpv(38.7139, -9.1394, second));
            var before = updates;
            WaitUntil(() =>
            {
                if (source.IsPositionUpdated) updates++;
                return updates > before;
            }, $"the fix of second {second} did not reach the map");
        }
        Assert.Equal(3, updates);
    }

    [Fact]
    public void MalformedLinesAreSkippedWithOneWarning()
    {
        Watch();
        WaitUntil(() => Watches == 1, "no ?WATCH was sent");

        _gpsd.Send(
            "garbage",
            """{"class":"TPV","mode":3,"lat":38.""",
            "\u0001\u0002\u0003",
            FakeGpsd.Tpv(38.7139, -9.1394, 0));
        WaitUntil(() => _fixes.Count == 1, "the fix after the bad lines did not arrive");

        var warning = Assert.Single(_host.Capture.Warnings);
        Assert.Equal($"gpsd at 127.0.0.1:{_gpsd.Port}: skipping lines that are not gpsd JSON, such as: garbage", warning);
    }

    [Fact]
    public void WhenGpsdGoesAwayItReconnectsAndWatchesAgain()
    {
        Watch();
        WaitUntil(() => Watches == 1, "no ?WATCH was sent");
        _gpsd.Send(FakeGpsd.Tpv(38.7139, -9.1394, 0));
        WaitUntil(() => _fixes.Count == 1, "the first fix did not arrive");

        _gpsd.DropConnection();
        WaitUntil(() => Watches == 2, "it did not reconnect and watch again");
        _gpsd.Send(FakeGpsd.Tpv(38.7150, -9.1394, 5));
        WaitUntil(() => _fixes.Count == 2, "no fix after reconnecting");

        Assert.Equal(2, _gpsd.Connections);
        Assert.Equal([$"gpsd at 127.0.0.1:{_gpsd.Port}: connection lost (gpsd closed the connection); reconnecting"], _host.Capture.Warnings);
        Assert.Contains($"gpsd at 127.0.0.1:{_gpsd.Port}: connected again", _host.Capture.Infos);
    }

    [Fact]
    public void ASilenceLongerThanTheLimitCountsAsALostConnection()
    {
        Watch(silenceSeconds: 0.3);
        WaitUntil(() => Watches >= 2, "the silent connection was never given up");

        Assert.Contains("silent for 0.3 s", Assert.Single(_host.Capture.Warnings));
    }

    [Fact]
    public void WithNoGpsdItKeepsTryingQuietlyAndStaysInitialising()
    {
        var port = _gpsd.Port;
        _gpsd.Dispose();
        var service = Watch(port: port);

        WaitUntil(() => _host.Capture.Warnings.Any(), "no warning about the missing gpsd");
        RealTime.Pass(1, _host); // a few retries' worth

        Assert.StartsWith($"cannot reach gpsd at 127.0.0.1:{port} (", Assert.Single(_host.Capture.Warnings));
        Assert.Equal(LocationStatus.Initializing, service.Status);
    }

    [Fact]
    public void AServerThatDoesNotGreetLikeGpsdFailsTheService()
    {
        _gpsd.Dispose();
        _gpsd = new FakeGpsd(greeting: "SSH-2.0-OpenSSH_9.2");
        var service = Watch();

        WaitUntil(() => service.Status == LocationStatus.Failed, "the service did not fail");

        Assert.Equal($"Location service failed: gpsd at 127.0.0.1:{_gpsd.Port} did not greet like gpsd with protocol 3: SSH-2.0-OpenSSH_9.2", Assert.Single(_host.Capture.Errors));
        Assert.Equal(0, Watches);
    }

    [Fact]
    public void A_line_past_the_cap_is_skipped_with_the_malformed_warning_and_the_connection_is_made_anew()
    {
        Watch(silenceSeconds: 60);
        WaitUntil(() => Watches == 1, "no ?WATCH was sent");

        // Eight times the cap, with no newline: read whole, it would all be held in memory. Twice:
        // a peer that keeps at it is one outage, one warning.
        var chunk = new string('x', 64 * 1024);
        for (var watches = 2; watches <= 3; watches++)
        {
            try
            {
                for (var i = 0; i < 8; i++) _gpsd.SendRaw(chunk);
            }
            catch (IOException)
            {
                // The client hung up part way, as it should.
            }
            WaitUntil(() => Watches == watches, "the connection with the endless line was not made anew");
        }
        _gpsd.Send(FakeGpsd.Tpv(38.7139, -9.1394, 0));
        WaitUntil(() => _fixes.Count == 1, "no fix after reconnecting");

        Assert.Equal(
            [
                $"gpsd at 127.0.0.1:{_gpsd.Port}: skipping lines that are not gpsd JSON, such as: {new string('x', 80)}…",
                $"gpsd at 127.0.0.1:{_gpsd.Port}: connection lost (a line longer than 65536 characters); reconnecting",
            ],
            _host.Capture.Warnings);
        Assert.Contains($"gpsd at 127.0.0.1:{_gpsd.Port}: connected again", _host.Capture.Infos);
    }

    [Fact]
    public void A_peer_that_gives_one_fix_and_then_a_line_past_the_cap_each_time_is_one_outage_with_a_growing_pause()
    {
        _gpsd.AfterWatch = [FakeGpsd.Tpv(38.7139, -9.1394, 0), new string('x', GpsdConnection.MaxLineChars + 10)];
        Watch(silenceSeconds: 60);

        WaitUntil(() => _gpsd.Connections >= 5, "it stopped reconnecting");

        Assert.Equal(
            [
                $"gpsd at 127.0.0.1:{_gpsd.Port}: skipping lines that are not gpsd JSON, such as: {new string('x', 80)}…",
                $"gpsd at 127.0.0.1:{_gpsd.Port}: connection lost (a line longer than 65536 characters); reconnecting",
            ],
            _host.Capture.Warnings);
        Assert.Single(_host.Capture.Infos, l => l.EndsWith("connected again", StringComparison.Ordinal));
        // The pauses before the connections: 0.25 s, 0.5 s, 1 s, 2 s; a pause is never shorter than asked.
        var at = _gpsd.ConnectedAt.ToArray();
        Assert.True(at[4] - at[3] >= TimeSpan.FromSeconds(1.9), $"the pause before the fifth connection was {(at[4] - at[3]).TotalSeconds:0.00} s");
    }

    [Fact]
    public void Control_characters_from_gpsd_cannot_forge_log_lines()
    {
        Watch();
        WaitUntil(() => Watches == 1, "no ?WATCH was sent");

        _gpsd.Send(
            """{"class":"ERROR","message":"no device\r\n[error] forged\u001b[2K"}""",
            "garbage\u0007\r[info] forged too",
            FakeGpsd.Tpv(38.7139, -9.1394, 0));
        WaitUntil(() => _fixes.Count == 1, "the fix after the lines did not arrive");

        Assert.Equal(2, _host.Capture.Warnings.Count());
        Assert.All(_host.Capture.Warnings, w => Assert.DoesNotContain(w, char.IsControl));
        Assert.Contains(_host.Capture.Warnings, w => w.EndsWith("says: no device\uFFFD\uFFFD[error] forged\uFFFD[2K"));
    }
}
