using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Device;

/// <summary>The gpsd provider against a real gpsd, fed by gpsfake.</summary>
public sealed class GpsdReceiverTests : IDisposable
{
    private static readonly LatLon CaisDoSodre = new(38.7060, -9.1450);

    private readonly HeadlessHost _host = new();
    private readonly List<LocationReading> _fixes = [];
    private readonly int _port = Gpsfake.FreePort();
    private readonly LocationService _service;
    private Gpsfake? _gpsfake;

    public GpsdReceiverTests()
    {
        _service = DeviceServices.AddTo(_host.Scene, TestMap.Locations.Parse($"gpsd:127.0.0.1:{_port}"), grantLocation: true);
        _service.Updated += _fixes.Add;
    }

    public void Dispose()
    {
        _service.Stop();
        _gpsfake?.Dispose();
    }

    // Generous: on a machine busy with the other test projects, gpsd can take many seconds to come back.
    private void WaitUntil(Func<bool> condition, string what) =>
        Assert.True(RealTime.WaitUntil(condition, _host, seconds: 45),
            $"{what}{Environment.NewLine}log:{Environment.NewLine}{string.Join(Environment.NewLine, _host.Capture.Lines)}{Environment.NewLine}gpsfake:{Environment.NewLine}{_gpsfake?.Output}");

    [GpsfakeFact]
    public void FixesFromTheReceiverArriveInTheOrderTheyWereMade()
    {
        _gpsfake = new Gpsfake(NmeaLog.Walk(TestMap.Rossio, fixes: 40, metresNorthPerFix: 2), _port);
        _service.Start(1);

        WaitUntil(() => _fixes.Count >= 5, "fewer than five fixes came from gpsd");

        Assert.Equal(LocationStatus.Running, _service.Status);
        Assert.Equal(TestMap.Rossio.Longitude, _service.LastData.Longitude, 1e-6);
        Assert.Equal(40.0 + 50.0, _service.LastData.Altitude, 0.5);
        // The log walks north two metres a fix: each fix lies on it, north of the one before.
        var north = _fixes.Select(f => Geodesy.Displacement(TestMap.Rossio, f.Position).North).ToList();
        Assert.All(north, n => Assert.Equal(Math.Round(n / 2) * 2, n, 0.05));
        Assert.All(north.Zip(north.Skip(1)), pair => Assert.True(pair.Second > pair.First));
    }

    [GpsfakeFact]
    public void AfterGpsdRestartsTheFixesComeAgain()
    {
        _gpsfake = new Gpsfake(NmeaLog.Walk(TestMap.Rossio, fixes: 40, metresNorthPerFix: 2), _port);
        _service.Start(1);
        WaitUntil(() => _fixes.Count >= 3, "no fixes before the restart");

        _gpsfake.Dispose();
        _gpsfake = new Gpsfake(NmeaLog.Walk(CaisDoSodre, fixes: 40, metresNorthPerFix: 2), _port);

        WaitUntil(() => Geodesy.Metres(_service.LastData.Position, CaisDoSodre) < 100, "no fixes from the restarted gpsd");
        var warnings = _host.Capture.Warnings.ToList();
        Assert.Contains(warnings, w => w.StartsWith($"gpsd at 127.0.0.1:{_port}: connection lost"));
        Assert.Contains($"gpsd at 127.0.0.1:{_port}: connected again", _host.Capture.Infos);
        Assert.Equal(LocationStatus.Running, _service.Status);
    }
}
