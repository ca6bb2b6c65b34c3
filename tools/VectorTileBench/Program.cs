using System.Diagnostics;
using FrameBench;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Map.Vector;
using MemoryWalk.TestSupport;

// What drawing one vector tile costs a worker: the Baixa's tile of the tilemaker package made from
// the hand-drawn streets around the Rossio (tests/MemoryWalk.TestSupport/streets/rossio.osm, built
// here with osmium and tilemaker), and the same tile made from a city as dense as a real one (a
// generated grid of named streets every 60 m with four buildings a block), each drawn as itself at
// zoom 14 and over-zoomed to a zoom-16 child, at 256 and 512 pixels, on one thread, one after another.
// Run: dotnet run -c Release --project tools/VectorTileBench

var baixa = new TileId(14, 7776, 6278);
var renderer = new VectorTileRenderer();
var folder = Directory.CreateTempSubdirectory("memorywalk-vector-bench-").FullName;
try
{
    Measure("hand-drawn", TilemakerPackage.ReadTile(TilemakerPackage.MbTiles, baixa), 1000);
    var city = Path.Combine(folder, "city.osm");
    File.WriteAllText(city, DenseCity());
    Measure("dense city", TilemakerPackage.ReadTile(TilemakerPackage.Build(city, folder), baixa), 100);
}
finally
{
    Directory.Delete(folder, recursive: true);
}
return 0;

void Measure(string what, byte[] blob, int count)
{
    Console.WriteLine($"{what}: tile {baixa}, {blob.Length} bytes as stored");
    foreach (var pixels in new[] { 256, 512 })
    {
        foreach (var drawn in new[] { baixa, new TileId(16, baixa.X * 4 + 1, baixa.Y * 4 + 1) })
        {
            for (var i = 0; i < count / 10; i++) renderer.Render(baixa, blob, drawn, pixels);
            var timings = new Timings($"  {drawn} at {pixels} px");
            for (var i = 0; i < count; i++)
            {
                var start = Stopwatch.GetTimestamp();
                renderer.Render(baixa, blob, drawn, pixels);
                timings.Add(start, Stopwatch.GetTimestamp());
            }
            Console.WriteLine(timings.ToString().Replace("frames)", "tiles)", StringComparison.Ordinal));
        }
    }
}

// Streets every 0.0006° (about 50 to 65 m) over the whole tile, named, of four kinds in turn, and four buildings in every block.
static string DenseCity()
{
    const double west = -9.1400, east = -9.1190, south = 38.7035, north = 38.7195, step = 0.0006;
    var xml = new System.Text.StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<osm version=\"0.6\">\n");
    xml.Append(FormattableString.Invariant($"  <bounds minlat=\"{south}\" minlon=\"{west}\" maxlat=\"{north}\" maxlon=\"{east}\"/>\n"));
    var nodes = 0;
    var ways = 0;
    int Node(double lat, double lon)
    {
        xml.Append(FormattableString.Invariant($"  <node id=\"{++nodes}\" version=\"1\" lat=\"{lat:F6}\" lon=\"{lon:F6}\"/>\n"));
        return nodes;
    }
    void Way(IEnumerable<int> refs, params (string K, string V)[] tags)
    {
        xml.Append(FormattableString.Invariant($"  <way id=\"{++ways}\" version=\"1\">\n"));
        foreach (var r in refs) xml.Append(FormattableString.Invariant($"    <nd ref=\"{r}\"/>\n"));
        foreach (var (k, v) in tags) xml.Append($"    <tag k=\"{k}\" v=\"{v}\"/>\n");
        xml.Append("  </way>\n");
    }
    string[] kinds = ["residential", "tertiary", "pedestrian", "residential", "footway", "secondary"];
    var columns = (int)((east - west) / step);
    var rows = (int)((north - south) / step);
    for (var c = 0; c <= columns; c++)
    {
        var lon = west + c * step;
        Way([Node(south, lon), Node(north, lon)], ("highway", kinds[c % kinds.Length]), ("name", $"Rua do Norte {c}"));
    }
    for (var r = 0; r <= rows; r++)
    {
        var lat = south + r * step;
        Way([Node(lat, west), Node(lat, east)], ("highway", kinds[(r + 3) % kinds.Length]), ("name", $"Travessa {r}"));
    }
    for (var c = 0; c < columns; c++)
    {
        for (var r = 0; r < rows; r++)
        {
            for (var q = 0; q < 4; q++)
            {
                var lon = west + c * step + step * (0.1 + 0.4 * (q % 2));
                var lat = south + r * step + step * (0.1 + 0.4 * (q / 2));
                var corners = new[] { Node(lat, lon), Node(lat, lon + step * 0.35), Node(lat + step * 0.35, lon + step * 0.35), Node(lat + step * 0.35, lon) };
                Way([.. corners, corners[0]], ("building", "yes"));
            }
        }
    }
    return xml.Append("</osm>\n").ToString();
}
