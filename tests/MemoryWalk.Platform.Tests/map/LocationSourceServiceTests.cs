using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Map;

/// <summary>The map's location source following the scene's location service, as the map screen reads it.</summary>
public sealed class LocationSourceServiceTests : IDisposable
{
    private static readonly LatLon CaisDoSodre = new(38.7060, -9.1450);

    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-feed-").FullName;
    private readonly HeadlessHost _host = new();

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Two points three seconds apart at one place, and then the track ends.</summary>
    private string StandingTrack()
    {
        var path = Path.Combine(_folder, "standing.gpx");
        File.WriteAllText(path, """
            <?xml version="1.0" encoding="UTF-8"?>
            <gpx version="1.1" creator="test" xmlns="http://www.topografix.com/GPX/1/1">
              <trk><trkseg>
                <trkpt lat="38.7060" lon="-9.1450"><time>2024-05-01T12:00:00Z</time></trkpt>
                <trkpt lat="38.7060" lon="-9.1450"><time>2024-05-01T12:00:03Z</time></trkpt>
              </trkseg></trk>
            </gpx>
            """);
        return path;
    }

    [Theory]
    [InlineData("sim:38.7060,-9.1450")]
    [InlineData("fixed:38.7060,-9.1450")]
    [InlineData("gpx")]
    public void AVisitorStandingStillIsANewFixForTheMapEverySecond(string location)
    {
        DeviceServices.AddTo(_host.Scene, TestMap.Locations.Parse(location == "gpx" ? "gpx:" + StandingTrack() : location), grantLocation: true);
        var source = MapServices.Of(_host.Scene).DefaultLocationSource;
        MapServices.Of(_host.Scene).StartLocation();

        var updatedFrames = new List<int>();
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            _host.Frame();
            if (source.IsPositionUpdated) updatedFrames.Add(frame);
        }

        Assert.Equal(CaisDoSodre, source.CurrentPosition);
        Assert.InRange(updatedFrames.Count, 8, 9);
        Assert.All(updatedFrames.Zip(updatedFrames.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 59, 61));
    }
}
