using MemoryWalk.Platform.IO;
using NetTopologySuite.IO.VectorTiles.Mapbox;
using ProtoBuf;

namespace MemoryWalk.Platform.Map.Vector;

/// <summary>
/// A package's tile blob read as a Mapbox Vector Tile, within bounds: at most <see cref="MaxBytes"/>
/// once inflated, at most <see cref="MaxFeatures"/> features and <see cref="MaxGeometryValues"/>
/// geometry values (about two a vertex), so one hostile tile costs a worker a bounded moment
/// (what its geometry may draw is bounded where it is drawn, in <see cref="TileScene"/>).
/// Real tiles stay far below: a dense city tile holds some tens of thousands of features.
/// </summary>
internal static class VectorTileBlob
{
    public const int MaxBytes = 8 << 20;
    public const int MaxFeatures = 200_000;
    public const int MaxGeometryValues = 2_000_000;

    /// <summary>The tile's layers; throws <see cref="InvalidDataException"/> with a short reason.</summary>
    public static Tile Read(byte[] blob)
    {
        if (blob.Length > MaxBytes) throw new InvalidDataException($"the vector tile is larger than {MaxBytes} bytes");
        var data = BoundedGzip.Inflate(blob, MaxBytes);
        Tile tile;
        try
        {
            tile = Serializer.Deserialize<Tile>(new MemoryStream(data, writable: false));
        }
        catch (Exception e) when (e is ProtoException or EndOfStreamException or OverflowException or InvalidOperationException
            or ArgumentException or IOException)
        {
            throw new InvalidDataException($"not a vector tile ({e.Message})", e);
        }

        long features = 0, values = 0;
        foreach (var layer in tile.Layers)
        {
            if (string.IsNullOrEmpty(layer.Name)) throw new InvalidDataException("not a vector tile (a layer without a name)");
            if (layer.Extent == 0) throw new InvalidDataException($"not a vector tile (layer {layer.Name} has an extent of 0)");
            features += layer.Features.Count;
            foreach (var feature in layer.Features) values += feature.Geometry.Count;
        }
        if (features > MaxFeatures) throw new InvalidDataException($"the vector tile holds {features} features, more than the {MaxFeatures} a tile may");
        if (values > MaxGeometryValues) throw new InvalidDataException($"the vector tile holds {values} geometry values, more than the {MaxGeometryValues} a tile may");
        return tile;
    }
}
