using System.Xml;
using System.Xml.Linq;
using NetTopologySuite.IO;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// <c>--location gpx:FILE</c>: replays a recorded track's points at their recorded times, counted
/// in scene time from the start. Points without a time follow their predecessor by a second.
/// Between points further apart than a second, and after the last, the receiver stays where the
/// track left it and reports that place once a second.
/// </summary>
public sealed class GpxTrackReplay : ILocationProvider
{
    private const float DefaultAccuracy = 5;

    private readonly List<(double Offset, LocationReading Reading)> _points;
    private readonly FixTimer _repeats = new();
    private int _next;
    private double _startedAt;
    private LocationReading? _last;
    private double _lastAt;

    private GpxTrackReplay(string description, List<(double, LocationReading)> points)
    {
        Description = description;
        _points = points;
    }

    public string Description { get; }

    public int PointCount => _points.Count;

    /// <summary>Reads every track point of the file, in order; a file without any is an error.</summary>
    public static GpxTrackReplay Load(string path)
    {
        GpxFile gpx;
        try
        {
            gpx = Read(path);
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            throw new FormatException($"gpx:{path}: cannot read the track ({e.Message})", e);
        }

        var waypoints = gpx.Tracks.SelectMany(t => t.Segments).SelectMany(s => s.Waypoints).ToList();
        if (waypoints.Count == 0) throw new FormatException($"gpx:{path}: the file has no track points");

        var points = new List<(double, LocationReading)>(waypoints.Count);
        DateTime? firstTime = null;
        double offset = 0;
        foreach (var w in waypoints)
        {
            if (w.TimestampUtc is { } time)
            {
                firstTime ??= time;
                offset = (time - firstTime.Value).TotalSeconds;
            }
            else if (points.Count > 0)
            {
                offset += 1;
            }
            var stamp = w.TimestampUtc is { } t ? LocationReading.UnixSeconds(new DateTimeOffset(t, TimeSpan.Zero)) : double.NaN;
            var accuracy = w.HorizontalDilutionOfPrecision is { } hdop ? (float)(hdop * DefaultAccuracy) : DefaultAccuracy;
            points.Add((offset, new LocationReading(w.Latitude.Value, w.Longitude.Value, w.ElevationInMeters ?? 0, accuracy, stamp)));
        }
        return new GpxTrackReplay($"the track {Path.GetFileName(path)} ({points.Count} points)", points);
    }

    private const string Gpx10 = "http://www.topografix.com/GPX/1/0";
    private const string Gpx11 = "http://www.topografix.com/GPX/1/1";

    /// <summary>
    /// GPX 1.1 as it is; GPX 1.0 (older receivers, GPSBabel) read as 1.1 with its own elements left
    /// out: its points and tracks differ from 1.1's by course, speed and url, which the replay has no use for;
    /// its own top-level elements (author, bounds and so on) are skipped.
    /// </summary>
    private static GpxFile Read(string path)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        XDocument document;
        using (var peek = XmlReader.Create(path, settings))
        {
            if (peek.MoveToContent() != XmlNodeType.Element || peek.NamespaceURI != Gpx10)
            {
                using var xml = XmlReader.Create(path, settings);
                return GpxFile.ReadFrom(xml, null);
            }
            document = XDocument.Load(peek);
        }
        foreach (var element in document.Descendants().Where(e => e.Name.Namespace == Gpx10).ToList())
        {
            if (element.Name.LocalName is "course" or "speed" or "url" or "urlname") element.Remove();
            else element.Name = XName.Get(element.Name.LocalName, Gpx11);
        }
        document.Root!.SetAttributeValue("version", "1.1");
        using var converted = document.CreateReader();
        return GpxFile.ReadFrom(converted, new GpxReaderSettings { IgnoreUnexpectedChildrenOfTopLevelElement = true });
    }

    public void Start(LocationService service)
    {
        _next = 0;
        _last = null;
        _startedAt = service.Scene.Time.Now;
        _repeats.Start(_startedAt, firstAtOnce: false);
        Update(service);
    }

    public void Update(LocationService service)
    {
        var time = service.Scene.Time;
        var repeatDue = _repeats.Tick(time.Now);
        var elapsed = time.Now - _startedAt;
        var recorded = false;
        while (_next < _points.Count && _points[_next].Offset <= elapsed + 1e-6)
        {
            var (_, reading) = _points[_next++];
            // A point recorded without a time is stamped when it is replayed.
            if (double.IsNaN(reading.Timestamp)) reading = reading with { Timestamp = LocationReading.UnixSeconds(DateTimeOffset.UtcNow) };
            service.Report(reading);
            (_last, _lastAt, recorded) = (reading, time.Now, true);
        }
        if (recorded) _repeats.Start(time.Now, firstAtOnce: false);
        else if (repeatDue && _last is { } last) service.Report(last with { Timestamp = last.Timestamp + (time.Now - _lastAt) });
    }

    public void Stop() { }
}
