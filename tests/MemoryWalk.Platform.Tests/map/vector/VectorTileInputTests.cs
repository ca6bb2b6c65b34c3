using System.IO.Compression;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Map.Vector;
using MemoryWalk.TestSupport;
using NetTopologySuite.Features;
using NetTopologySuite.Geometries;
using NetTopologySuite.IO.VectorTiles;
using NetTopologySuite.IO.VectorTiles.Mapbox;
using ProtoBuf;
using static MemoryWalk.Platform.Tests.Map.Vector.FixtureTiles;
using MvtTile = NetTopologySuite.IO.VectorTiles.Mapbox.Tile;

namespace MemoryWalk.Platform.Tests.Map.Vector;

/// <summary>Tiles in the Protomaps schema, and blobs that are no tile a worker should spend long on.</summary>
public sealed class VectorTileInputTests
{
    private static readonly VectorTileRenderer Renderer = new();
    private static readonly TileId Tile = new(15, 15552, 12556);

    [Fact]
    public void A_protomaps_tile_draws_its_water_park_roads_and_names()
    {
        var t = new NetTopologySuite.IO.VectorTiles.Tiles.Tile(Tile.X, Tile.Y, Tile.Z);
        double west = t.Left, east = t.Right, north = t.Top, south = t.Bottom;
        double Lat(double f) => north + (south - north) * f;
        double Lon(double f) => west + (east - west) * f;
        var factory = new GeometryFactory();
        Polygon Box(double left, double top, double right, double bottom) => factory.CreatePolygon(
        [
            new(Lon(left), Lat(top)), new(Lon(right), Lat(top)), new(Lon(right), Lat(bottom)), new(Lon(left), Lat(bottom)), new(Lon(left), Lat(top)),
        ]);
        var tile = new VectorTile { TileId = t.Id };
        void Add(string layer, Geometry geometry, params (string Key, object Value)[] attributes)
        {
            if (tile.Layers.FirstOrDefault(l => l.Name == layer) is not { } target) tile.Layers.Add(target = new Layer { Name = layer });
            var table = new AttributesTable();
            foreach (var (key, value) in attributes) table.Add(key, value);
            target.Features.Add(new Feature(geometry, table));
        }
        Add("earth", Box(-0.1, -0.1, 1.1, 0.7), ("kind", "earth"));
        Add("water", Box(-0.1, 0.7, 1.1, 1.1), ("kind", "ocean"));
        Add("landuse", Box(0.6, 0.05, 0.95, 0.3), ("kind", "park"));
        Add("roads", factory.CreateLineString([new(Lon(-0.1), Lat(0.5)), new(Lon(1.1), Lat(0.5))]), ("kind", "minor_road"), ("name", "Rua Nova do Almada"));
        Add("roads", factory.CreateLineString([new(Lon(0.2), Lat(0.1)), new(Lon(0.2), Lat(0.4))]), ("kind", "path"), ("kind_detail", "steps"));
        Add("places", factory.CreatePoint(new Coordinate(Lon(0.35), Lat(0.2))), ("kind", "neighbourhood"), ("name", "Chiado"));
        using var stream = new MemoryStream();
        tile.Write(stream, MapboxTileWriter.DefaultMinLinealExtent, MapboxTileWriter.DefaultMinPolygonalExtent);
        var blob = stream.ToArray();

        var style = VectorStyle.Default;
        SkiaSharp.SKColor Paint(string name) => style.Paints.Single(p => p.Name == name) is var p ? p.Fill ?? p.Line!.Value : default;
        var (named, labels) = Renderer.Draw(Tile, blob, Tile, 512, labels: true);
        var bare = Renderer.Draw(Tile, blob, Tile, 512, labels: false).Image;
        Assert.True(Near(Pixel(bare, 256, 460), Paint("water")), $"water: {Pixel(bare, 256, 460)}");
        Assert.True(Near(Pixel(bare, 400, 90), Paint("green")), $"park: {Pixel(bare, 400, 90)}");
        Assert.True(Near(Pixel(bare, 40, 256), Paint("road-minor")), $"road: {Pixel(bare, 40, 256)}");
        Assert.True(Near(Pixel(bare, 40, 300), style.Land), $"land: {Pixel(bare, 40, 300)}");
        Assert.Contains(labels, l => l.Text == "Rua Nova do Almada");
        Assert.Contains(labels, l => l.Text == "CHIADO");
        Assert.True(Enumerable.Range(0, 512).Count(x => IsInk(Pixel(named, x, 256))) > 10, "no ink along Rua Nova do Almada");
    }

    public static TheoryData<string, Func<byte[]>, string> BadBlobs => new()
    {
        { "random bytes", () => Random(4096), "not a vector tile" },
        { "a PNG tile", () => TileImages.RenderTile(15, 1, 2), "not a vector tile" },
        { "half a real tile", () => Blob(new TileId(14, 7776, 6278))[..500], "not a vector tile" },
        { "a gzip bomb", () => Gzip(new byte[VectorTileBlob.MaxBytes + 1]), "larger than" },
        { "millions of vertices", () => Gzip(Serialize(LineOf(3_000_000, (_, _) => (1, 1)))), "geometry values" },
        { "a street zig-zagging across the tile", () => Gzip(Serialize(LineOf(10_000, (i, n) => (i % 2 == 0 ? 4000 : 100, 50 + 4000 * i / n)))), "pixels of lines" },
        { "a street scribbled over one spot", () => Gzip(Serialize(LineOf(50_000, (i, _) => (2000 + i % 2 * 16, 2000 + i / 2 % 2 * 16)))), "crowds" },
        { "a lake scribbled over one spot", () => Gzip(Serialize(LineOf(50_000, (i, _) => (2000 + i % 2 * 16, 2000 + i / 2 % 2 * 16), polygon: true))), "crowds" },
        { "hundreds of thousands of features", () => Gzip(Serialize(PointsLayer(VectorTileBlob.MaxFeatures + 1))), "features" },
        { "a line running past its geometry", () => Serialize(LayerWith([9, 0, 0, (40 << 3) | 2, 2, 2], tags: [0, 0])), "damaged geometry" },
        { "a tag naming a missing value", () => Serialize(LayerWith([9, 4, 4, (1 << 3) | 2, 2, 2], tags: [0, 7])), "lacks" },
    };

    [Theory]
    [MemberData(nameof(BadBlobs))]
    public void A_blob_that_is_no_tile_is_refused_with_a_reason(string what, Func<byte[]> blob, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => Renderer.Render(Tile, blob(), Tile, 256));
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: \"{e.Message}\" does not say \"{reason}\"");
    }

    [Fact]
    public void A_drawn_tile_outside_its_source_is_a_callers_mistake()
    {
        var blob = Serialize(LayerWith([9, 4, 4]));
        Assert.Throws<ArgumentException>(() => Renderer.Render(Tile, blob, new TileId(16, 0, 0), 256));
        Assert.Throws<ArgumentException>(() => Renderer.Render(Tile, blob, new TileId(14, 7776, 6278), 256));
    }

    private static byte[] Random(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Gzip(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest)) gzip.Write(data);
        return output.ToArray();
    }

    private static byte[] Serialize(MvtTile tile)
    {
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, tile);
        return stream.ToArray();
    }

    private static MvtTile LayerWith(uint[] geometry, uint[]? tags = null, bool polygon = false)
    {
        var feature = new MvtTile.Feature { Type = polygon ? MvtTile.GeomType.Polygon : MvtTile.GeomType.LineString };
        feature.Geometry.AddRange(geometry);
        if (tags is not null) feature.Tags.AddRange(tags);
        var layer = new MvtTile.Layer { Name = polygon ? "water" : "transportation", Version = 2, Extent = 4096 };
        layer.Keys.Add("class");
        layer.Values.Add(new MvtTile.Value { StringValue = "primary" });
        layer.Features.Add(feature);
        var tile = new MvtTile();
        tile.Layers.Add(layer);
        return tile;
    }

    /// <summary>
    /// One primary street (or one lake) through <paramref name="vertices"/> points, the i-th of n at
    /// the given tile units: small on the wire, vast to draw.
    /// </summary>
    private static MvtTile LineOf(int vertices, Func<int, int, (int X, int Y)> at, bool polygon = false)
    {
        uint Zig(long v) => (uint)((v << 1) ^ (v >> 63));
        var geometry = new uint[3 + 1 + 2 * (vertices - 1) + (polygon ? 1 : 0)];
        var (x, y) = at(0, vertices);
        (geometry[0], geometry[1], geometry[2], geometry[3]) = (9, Zig(x), Zig(y), ((uint)(vertices - 1) << 3) | 2);
        for (var i = 1; i < vertices; i++)
        {
            var (nx, ny) = at(i, vertices);
            geometry[2 + 2 * i] = Zig(nx - x);
            geometry[3 + 2 * i] = Zig(ny - y);
            (x, y) = (nx, ny);
        }
        if (polygon) geometry[^1] = 15;
        return LayerWith(geometry, tags: [0, 0], polygon);
    }

    private static MvtTile PointsLayer(int count)
    {
        var layer = new MvtTile.Layer { Name = "poi", Version = 2, Extent = 4096 };
        for (var i = 0; i < count; i++)
        {
            var feature = new MvtTile.Feature { Type = MvtTile.GeomType.Point };
            feature.Geometry.AddRange([9, 2, 2]);
            layer.Features.Add(feature);
        }
        var tile = new MvtTile();
        tile.Layers.Add(layer);
        return tile;
    }
}
