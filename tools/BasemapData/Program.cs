using System.Globalization;
using System.Text;
using System.Text.Json;
using MemoryWalk.Tools.BasemapData;
using NetTopologySuite.Geometries;
using NetTopologySuite.Simplify;

// Cuts the land of the Lisbon region and the Tagus estuary out of a world land GeoJSON (OSM-derived)
// and writes the small asset the offline basemap draws, with the stretch of shore drawn by hand put
// in place of the source's. Run it through make-basemap.sh.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: BasemapData <land.geo.json> <redrawn-shore.geojson> <output.json>");
    return 2;
}

// The tour's sites lie within −9.18..−8.92 and 38.61..38.72; keep the whole estuary and the coast around it.
var bounds = new Envelope(-9.50, -8.70, 38.45, 38.95);
// The source was cut into tiles before it was merged again; the seams left rings of a handful of
// points (slivers and triangles along tile edges). Real islands and lakes here have more.
const int seamRingPoints = 8;
// About 2 m on the ground: keeps the shore as drawn at zoom 18 and drops points on straight runs.
const double simplifyDegrees = 0.00002;

var factory = new GeometryFactory();
var clip = factory.ToGeometry(bounds);
var land = new List<Geometry>();
using (var stream = File.OpenRead(args[0]))
using (var doc = JsonDocument.Parse(stream, new JsonDocumentOptions { MaxDepth = 256 }))
{
    foreach (var feature in doc.RootElement.GetProperty("features").EnumerateArray())
    {
        var geometry = feature.GetProperty("geometry");
        var type = geometry.GetProperty("type").GetString();
        var coordinates = geometry.GetProperty("coordinates");
        var polygons = type == "MultiPolygon" ? coordinates.EnumerateArray().ToList() : type == "Polygon" ? [coordinates] : [];
        foreach (var polygon in polygons)
        {
            var rings = polygon.EnumerateArray().Select(ReadRing).ToList();
            if (!rings[0].EnvelopeInternal.Intersects(bounds) || rings[0].NumPoints <= seamRingPoints) continue;
            var holes = rings.Skip(1).Where(r => r.NumPoints > seamRingPoints && r.EnvelopeInternal.Intersects(bounds)).ToArray();
            var shape = factory.CreatePolygon(rings[0], holes).Buffer(0);
            var inside = shape.Intersection(clip);
            if (!inside.IsEmpty) land.Add(inside);
        }
    }
}

var redrawn = RedrawnShore.Read(args[1]).SpliceInto(factory.BuildGeometry(land).Union());
var merged = TopologyPreservingSimplifier.Simplify(redrawn, simplifyDegrees);
var output = new StringBuilder();
output.Append("{\n  \"attribution\": \"© OpenStreetMap contributors\",\n");
output.Append("  \"licence\": \"ODbL 1.0, see LICENCE.md beside this file\",\n");
output.Append("  \"scale\": 100000,\n");
output.Append(CultureInfo.InvariantCulture, $"  \"bounds\": [{bounds.MinX}, {bounds.MinY}, {bounds.MaxX}, {bounds.MaxY}],\n");
output.Append("  \"rings\": [\n");
var ringCount = 0;
var pointCount = 0;
for (var i = 0; i < merged.NumGeometries; i++)
{
    if (merged.GetGeometryN(i) is not Polygon polygon) continue;
    foreach (var ring in new[] { polygon.Shell }.Concat(polygon.Holes))
    {
        if (ringCount++ > 0) output.Append(",\n");
        output.Append("    [");
        var points = ring.Coordinates;
        for (var p = 0; p < points.Length - 1; p++)
        {
            if (p > 0) output.Append(',');
            output.Append(CultureInfo.InvariantCulture, $"{Math.Round(points[p].X * 1e5)},{Math.Round(points[p].Y * 1e5)}");
        }
        output.Append(']');
        pointCount += points.Length - 1;
    }
}
output.Append("\n  ]\n}\n");
File.WriteAllText(args[2], output.ToString());
Console.WriteLine($"{ringCount} rings, {pointCount} points, {output.Length / 1024} KiB -> {args[2]}");
return 0;

LinearRing ReadRing(JsonElement ring)
{
    var points = ring.EnumerateArray().Select(p => new Coordinate(p[0].GetDouble(), p[1].GetDouble())).ToList();
    if (!points[0].Equals2D(points[^1])) points.Add(points[0].Copy());
    return factory.CreateLinearRing(points.ToArray());
}
