using System.Text.Json;
using NetTopologySuite.Algorithm.Distance;
using NetTopologySuite.Geometries;

namespace MemoryWalk.Tools.BasemapData;

/// <summary>
/// A stretch of shore drawn by hand where the source is too coarse: a GeoJSON file of LineStrings,
/// one per named stretch, each starting where the one before ends. Its two ends are vertices of the
/// source's shore, and the source's points between them give way to it.
/// </summary>
public sealed class RedrawnShore
{
    // The ends are written with five decimals; the source's vertices have six.
    private const double AnchorDegrees = 0.00002;
    private const double MetresPerDegree = 111_320;

    private readonly Coordinate[] _points;

    private RedrawnShore(string name, Coordinate[] points)
    {
        Name = name;
        _points = points;
    }

    public string Name { get; }

    public static RedrawnShore Read(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var points = new List<Coordinate>();
        foreach (var feature in doc.RootElement.GetProperty("features").EnumerateArray())
        {
            var stretch = feature.GetProperty("geometry").GetProperty("coordinates").EnumerateArray()
                .Select(p => new Coordinate(p[0].GetDouble(), p[1].GetDouble())).ToList();
            if (points.Count > 0)
            {
                if (!stretch[0].Equals2D(points[^1]))
                {
                    var name = feature.GetProperty("properties").GetProperty("name").GetString();
                    throw new InvalidDataException($"{path}: the stretch \"{name}\" does not start where the one before it ends");
                }
                stretch.RemoveAt(0);
            }
            points.AddRange(stretch);
        }
        return new RedrawnShore(Path.GetFileName(path), points.ToArray());
    }

    /// <summary>Puts this shore in place of the stretch between its ends on whichever polygon's shell holds both.</summary>
    public Geometry SpliceInto(Geometry land)
    {
        var factory = land.Factory;
        var polygons = Enumerable.Range(0, land.NumGeometries).Select(i => (Polygon)land.GetGeometryN(i)).ToArray();
        for (var i = 0; i < polygons.Length; i++)
        {
            var shell = polygons[i].Shell.Coordinates[..^1];
            var start = NearestVertex(shell, _points[0]);
            var end = NearestVertex(shell, _points[^1]);
            if (start < 0 || end < 0) continue;

            // Of the shell's two ways from one end to the other, the one to replace is the one that runs along this shore.
            var forward = Arc(shell, start, end);
            var backward = Arc(shell, end, start);
            var line = factory.CreateLineString(_points);
            var replaceForward = DiscreteHausdorffDistance.Distance(factory.CreateLineString(forward), line)
                < DiscreteHausdorffDistance.Distance(factory.CreateLineString(backward), line);
            var replaced = replaceForward ? forward : backward;
            var kept = replaceForward ? backward : forward;
            var drawn = replaceForward ? _points : _points.Reverse().ToArray();

            var ring = drawn.Concat(kept[1..^1]).Append(drawn[0]).Select(c => c.Copy()).ToArray();
            var polygon = factory.CreatePolygon(factory.CreateLinearRing(ring), polygons[i].Holes);
            if (!polygon.IsValid) throw new InvalidDataException($"{Name} makes the shore cross itself");

            var offBy = DiscreteHausdorffDistance.Distance(factory.CreateLineString(replaced), line) * MetresPerDegree;
            Console.WriteLine($"{Name}: {replaced.Length} source points (up to {offBy:F0} m off) gave way to {_points.Length}");
            polygons[i] = polygon;
            return factory.BuildGeometry(polygons);
        }
        throw new InvalidDataException($"{Name}: no shore of the source has vertices at both ends {_points[0]} and {_points[^1]}");
    }

    private static int NearestVertex(Coordinate[] ring, Coordinate point)
    {
        var best = -1;
        var bestDistance = AnchorDegrees;
        for (var i = 0; i < ring.Length; i++)
        {
            var distance = ring[i].Distance(point);
            if (distance <= bestDistance) (best, bestDistance) = (i, distance);
        }
        return best;
    }

    /// <summary>The shell's vertices from one index to another, both included, going round in ring order.</summary>
    private static Coordinate[] Arc(Coordinate[] ring, int from, int to)
    {
        var count = (to - from + ring.Length) % ring.Length + 1;
        return Enumerable.Range(0, count).Select(k => ring[(from + k) % ring.Length]).ToArray();
    }
}
