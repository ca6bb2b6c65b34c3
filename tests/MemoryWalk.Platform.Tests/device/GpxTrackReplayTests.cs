using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Device;

public sealed class GpxTrackReplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-gpx-").FullName;
    private readonly HeadlessHost _host = new(step: 0.1f);
    private readonly List<LocationReading> _fixes = [];

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Track(params string[] points)
    {
        var path = Path.Combine(_folder, "walk.gpx");
        File.WriteAllText(path, $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <gpx version="1.1" creator="test" xmlns="http://www.topografix.com/GPX/1/1">
              <trk><name>walk</name><trkseg>
                {string.Join("\n", points)}
              </trkseg></trk>
            </gpx>
            """);
        return path;
    }

    private LocationService Replay(string path)
    {
        var service = DeviceServices.AddTo(_host.Scene, TestMap.Locations.Parse("gpx:" + path), grantLocation: true);
        service.Updated += _fixes.Add;
        service.Start(1);
        _host.Frame(); // the scene clock starts at 0 in the first frame
        return service;
    }

    /// <summary>The latitudes of the fixes so far, in order.</summary>
    private double[] Latitudes => _fixes.Select(f => f.Latitude).ToArray();

    [Fact]
    public void A_GPX_1_0_track_as_older_receivers_and_GPSBabel_write_it_is_read_too()
    {
        var path = Path.Combine(_folder, "old.gpx");
        File.WriteAllText(path, """
            <?xml version="1.0" encoding="UTF-8"?>
            <gpx version="1.0" creator="GPSBabel - https://www.gpsbabel.org" xmlns="http://www.topografix.com/GPX/1/0"
                 xmlns:xsi="http://www.w3.org/2001/XMLSchema-instance" xsi:schemaLocation="http://www.topografix.com/GPX/1/0 http://www.topografix.com/GPX/1/0/gpx.xsd">
              <time>2024-05-01T12:00:00Z</time>
              <bounds minlat="38.7139" minlon="-9.1394" maxlat="38.7141" maxlon="-9.1393"/>
              <wpt lat="38.7000" lon="-9.1000"><name>not a track point</name></wpt>
              <trk><name>walk</name><number>1</number><url>https://example.org</url><urlname>walk</urlname><trkseg>
                <trkpt lat="38.7139" lon="-9.1394"><ele>40</ele><time>2024-05-01T12:00:00Z</time><course>12.5</course><speed>1.4</speed><hdop>2</hdop></trkpt>
                <trkpt lat="38.7141" lon="-9.1393"><ele>42</ele><time>2024-05-01T12:00:02Z</time><course>13</course><speed>1.5</speed></trkpt>
              </trkseg></trk>
            </gpx>
            """);

        var replay = GpxTrackReplay.Load(path);
        Replay(path);
        _host.Seconds(2.05f);

        Assert.Equal(2, replay.PointCount);
        Assert.Equal([38.7139, 38.7139, 38.7141], Latitudes);
        Assert.Equal(10f, _fixes[0].HorizontalAccuracy);
        Assert.Equal(42, _fixes[^1].Altitude);
    }

    [Fact]
    public void PointsArriveAtTheirRecordedTimesAndTheLastPlaceRepeatsEverySecondBetweenAndAfter()
    {
        var service = Replay(Track(
            """<trkpt lat="38.7139" lon="-9.1394"><ele>40</ele><time>2024-05-01T12:00:00Z</time></trkpt>""",
            """<trkpt lat="38.7140" lon="-9.1394"><ele>41</ele><time>2024-05-01T12:00:05Z</time></trkpt>""",
            """<trkpt lat="38.7141" lon="-9.1393"><ele>42</ele><time>2024-05-01T12:00:07.5Z</time></trkpt>"""));

        Assert.Equal(LocationStatus.Running, service.Status);
        Assert.Equal([38.7139], Latitudes);

        // Standing at the first point until the second is due: a fix a second, as a receiver gives.
        _host.Seconds(4.9f);
        Assert.Equal([38.7139, 38.7139, 38.7139, 38.7139, 38.7139], Latitudes);
        _host.Seconds(0.1f);
        Assert.Equal(38.7140, Latitudes[^1]);
        _host.Seconds(2.4f);
        Assert.Equal([38.7140, 38.7140, 38.7140], Latitudes[^3..]);
        _host.Seconds(0.1f);
        Assert.Equal(38.7141, Latitudes[^1]);

        var last = service.LastData;
        Assert.Equal((38.7141, -9.1393, 42.0), (last.Latitude, last.Longitude, last.Altitude));
        Assert.Equal(LocationReading.UnixSeconds(new DateTimeOffset(2024, 5, 1, 12, 0, 7, 500, TimeSpan.Zero)), last.Timestamp);

        // After the track the receiver stays at its end, a new fix every second, each a second later.
        var atEnd = _fixes.Count;
        _host.Seconds(30);
        Assert.InRange(_fixes.Count - atEnd, 29, 30);
        Assert.All(_fixes.Skip(atEnd), f => Assert.Equal((38.7141, -9.1393), (f.Latitude, f.Longitude)));
        Assert.All(_fixes.Skip(atEnd - 1).Zip(_fixes.Skip(atEnd)), pair => Assert.Equal(1.0, pair.Second.Timestamp - pair.First.Timestamp, 0.02));
        Assert.Equal(LocationStatus.Running, service.Status);
    }

    [Fact]
    public void PointsWithoutTimesFollowOneASecond()
    {
        Replay(Track(
            """<trkpt lat="38.70" lon="-9.10"></trkpt>""",
            """<trkpt lat="38.71" lon="-9.10"></trkpt>""",
            """<trkpt lat="38.72" lon="-9.10"></trkpt>"""));

        _host.Seconds(0.9f);
        Assert.Single(_fixes);
        _host.Seconds(1.1f);
        Assert.Equal([38.70, 38.71, 38.72], Latitudes);
    }

    [Theory]
    [InlineData("""<gpx version="1.1" creator="t" xmlns="http://www.topografix.com/GPX/1/1"><trk><trkseg/></trk></gpx>""", "has no track points")]
    [InlineData("this is not xml", "cannot read the track")]
    [InlineData(null, "cannot read the track")]
    public void ATrackThatCannotBeReplayedStopsTheStartWithAClearError(string? content, string reason)
    {
        var path = Path.Combine(_folder, "bad.gpx");
        if (content is not null) File.WriteAllText(path, content);
        var option = TestMap.Locations.Parse("gpx:" + path);

        var error = Assert.Throws<FormatException>(() => option.CreateProvider());

        Assert.StartsWith($"gpx:{path}: ", error.Message);
        Assert.Contains(reason, error.Message);
    }
}
