using System.Text.Json;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// The land of the Lisbon region and the Tagus estuary that ships with the app (the embedded
/// lisbon-land.json, made by tools/BasemapData), as rings in normalised Mercator units.
/// </summary>
public sealed class BasemapLand
{
    private const string ResourceName = "MemoryWalk.Platform.Map.lisbon-land.json";
    private static readonly Lazy<BasemapLand> LisbonLand = new(LoadEmbedded);

    private BasemapLand(string attribution, (double X, double Y)[][] rings, (double MinX, double MinY, double MaxX, double MaxY) extent)
    {
        Attribution = attribution;
        Rings = rings;
        Extent = extent;
    }

    public static BasemapLand Lisbon => LisbonLand.Value;

    /// <summary>Starts reading the shipped land on a worker (8 ms and more), so the map's first frame finds it read.</summary>
    public static void LoadLisbonInBackground()
    {
        if (!LisbonLand.IsValueCreated) Task.Run(() => LisbonLand.Value);
    }

    public string Attribution { get; }

    /// <summary>Shores and lake edges; filled even-odd, they give the land.</summary>
    public (double X, double Y)[][] Rings { get; }

    /// <summary>The area the data covers, in normalised Mercator units (Y grows south).</summary>
    public (double MinX, double MinY, double MaxX, double MaxY) Extent { get; }

    private static BasemapLand LoadEmbedded()
    {
        using var stream = typeof(BasemapLand).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The basemap asset {ResourceName} is missing from the build.");
        using var doc = JsonDocument.Parse(stream);
        var root = doc.RootElement;
        var scale = root.GetProperty("scale").GetDouble();
        var rings = root.GetProperty("rings").EnumerateArray().Select(ring =>
        {
            var values = ring.EnumerateArray().Select(v => v.GetDouble() / scale).ToArray();
            var points = new (double X, double Y)[values.Length / 2];
            for (var i = 0; i < points.Length; i++) points[i] = WebMercator.Project(new LatLon(values[2 * i + 1], values[2 * i]));
            return points;
        }).ToArray();
        var b = root.GetProperty("bounds").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        var (minX, maxY) = WebMercator.Project(new LatLon(b[1], b[0]));
        var (maxX, minY) = WebMercator.Project(new LatLon(b[3], b[2]));
        return new BasemapLand(root.GetProperty("attribution").GetString() ?? "", rings, (minX, minY, maxX, maxY));
    }
}
