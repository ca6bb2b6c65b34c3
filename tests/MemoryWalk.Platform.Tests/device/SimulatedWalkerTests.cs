using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Device;

public class SimulatedWalkerTests
{
    private readonly HeadlessHost _host = new();
    private readonly LocationService _service;
    private readonly SimulatedWalker _walker;
    private readonly List<LocationReading> _fixes = [];

    public SimulatedWalkerTests()
    {
        _service = DeviceServices.AddTo(_host.Scene, TestMap.Locations.Default, grantLocation: true);
        _walker = (SimulatedWalker)_service.provider!;
        _service.Updated += _fixes.Add;
        _service.Start(desiredAccuracy: 1);
        _host.Frame();
    }

    private (double North, double East) Walked() => Geodesy.Displacement(TestMap.Rossio, _service.LastData.Position);

    public static TheoryData<Key[], double, double> Walks => new()
    {
        { [Key.Up], 14, 0 },
        { [Key.W], 14, 0 },
        { [Key.Down], -14, 0 },
        { [Key.D], 0, 14 },
        { [Key.Left], 0, -14 },
        { [Key.Up, Key.LeftShift], 140, 0 },
        { [Key.Right, Key.RightShift], 0, 140 },
        { [Key.Up, Key.Right], 14 / Math.Sqrt(2), 14 / Math.Sqrt(2) },
        { [Key.Up, Key.Down], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void TenSecondsOfKeysWalkAtABriskPaceInTheirDirection(Key[] keys, double north, double east)
    {
        foreach (var key in keys) _host.KeyDown(key);
        _host.Seconds(10);

        var walked = Walked();
        Assert.Equal(north, walked.North, 0.1);
        Assert.Equal(east, walked.East, 0.1);
    }

    [Fact]
    public void NorthIsIncreasingLatitude()
    {
        _host.KeyDown(Key.Up);
        _host.Seconds(2);

        Assert.True(_service.LastData.Latitude > TestMap.Rossio.Latitude);
        Assert.Equal(TestMap.Rossio.Longitude, _service.LastData.Longitude, 1e-12);
    }

    [Fact]
    public void FixesComeOnceASecondLikeAReceiver()
    {
        Assert.Equal(LocationStatus.Running, _service.Status);
        Assert.Single(_fixes);

        _host.Seconds(10);

        Assert.Equal(11, _fixes.Count);
        var gaps = _fixes.Zip(_fixes.Skip(1), (a, b) => b.Timestamp - a.Timestamp);
        Assert.All(gaps, gap => Assert.Equal(1.0, gap, 0.02));
    }

    [Fact]
    public void TheFirstFixWaitsForTheFirstFrameAfterStarting()
    {
        var host = new HeadlessHost();
        var service = DeviceServices.AddTo(host.Scene, TestMap.Locations.Default, grantLocation: true);
        service.Start();
        Assert.Equal(LocationStatus.Initializing, service.Status);

        host.Frame();

        Assert.Equal(LocationStatus.Running, service.Status);
        Assert.Equal(TestMap.Rossio, service.LastData.Position);
    }

    [Fact]
    public void TWalksStraightToTheTargetAndStopsThere()
    {
        var target = Geodesy.Offset(TestMap.Rossio, 30, 40);
        _walker.Target = target;

        _host.KeyDown(Key.T);
        _host.Frame();
        _host.KeyUp(Key.T);
        _host.Seconds(20);

        Assert.True(_walker.IsWalkingToTarget);
        var (north, east) = Geodesy.Displacement(TestMap.Rossio, _walker.Position);
        Assert.Equal(30.0 / 40.0, north / east, 0.01); // on the straight line there
        Assert.Equal(28, Math.Sqrt(north * north + east * east), 0.1);

        _host.Seconds(30);

        Assert.False(_walker.IsWalkingToTarget);
        Assert.Equal(0, Geodesy.Metres(target, _service.LastData.Position), 0.001);
    }

    [Fact]
    public void AWalkingKeyTakesOverFromTheWalkToTheTarget()
    {
        _walker.Target = Geodesy.Offset(TestMap.Rossio, 0, 100);
        _host.KeyDown(Key.T);
        _host.Frame();
        _host.KeyUp(Key.T);
        _host.Seconds(5);

        _host.KeyDown(Key.Up);
        _host.Frame();
        _host.KeyUp(Key.Up);
        var stoppedAt = _walker.Position;
        _host.Seconds(5);

        Assert.False(_walker.IsWalkingToTarget);
        Assert.Equal(stoppedAt, _walker.Position);
    }

    [Theory]
    [InlineData(Key.Up)]
    [InlineData(Key.A)]
    [InlineData(Key.T)]
    public void AQuickTapOfTWalksAllTheWayAndATapOfAWalkingKeyOrTStopsIt(Key stop)
    {
        var target = Geodesy.Offset(TestMap.Rossio, 0, 100);
        _walker.Target = target;
        _host.KeyTap(Key.T);
        _host.Seconds(5);
        Assert.True(_walker.IsWalkingToTarget);

        _host.KeyTap(stop);
        _host.Frame();
        var stoppedAt = _walker.Position;
        _host.Seconds(5);

        Assert.False(_walker.IsWalkingToTarget);
        Assert.Equal(stoppedAt, _walker.Position);
        _host.KeyTap(Key.T);
        _host.Seconds(120);
        Assert.Equal(0, Geodesy.Metres(target, _walker.Position), 0.001);
    }

    [Fact]
    public void TWithoutATargetStaysPut()
    {
        _host.KeyDown(Key.T);
        _host.Seconds(3);

        Assert.False(_walker.IsWalkingToTarget);
        Assert.Equal(TestMap.Rossio, _walker.Position);
    }

    [Fact]
    public void AStartPointCanBeChosen()
    {
        var host = new HeadlessHost();
        var service = DeviceServices.AddTo(host.Scene, TestMap.Locations.Parse("sim:38.7,-9.2"), grantLocation: true);
        service.Start();
        host.Frame();

        Assert.Equal(new LatLon(38.7, -9.2), service.LastData.Position);
    }
}
