using MemoryWalk.Platform.IO;
using NetTopologySuite.IO.VectorTiles.Mapbox;
using SkiaSharp;

namespace MemoryWalk.Platform.Map.Vector;

/// <summary>
/// Draws one Mapbox Vector Tile of an offline package into a raster tile with SkiaSharp, by a
/// <see cref="VectorStyle"/>: every paint's features go into one path and one draw. The library's
/// message types read the blob; the geometry is decoded here, straight into the drawn tile's pixels,
/// rather than through longitude and latitude and back.
/// </summary>
public sealed class VectorTileRenderer
{
    private readonly VectorStyle _style;

    public VectorTileRenderer(VectorStyle? style = null) => _style = style ?? VectorStyle.Default;

    /// <summary>
    /// Draws tile <paramref name="drawn"/> (at or below <paramref name="source"/>: an over-zoomed tile
    /// re-draws the source's features at its own zoom, so lines stay thin and text sharp) from
    /// <paramref name="blob"/>, the vector tile of <paramref name="source"/> as a package stores it
    /// (gzip-compressed or raw), as an image <paramref name="pixels"/> square. Thread-safe.
    /// Throws <see cref="InvalidDataException"/> with a short reason for a blob that is not a vector
    /// tile, inflates past a bound, or holds more work than a tile may.
    /// </summary>
    public DecodedImage Render(TileId source, byte[] blob, TileId drawn, int pixels) => Draw(source, blob, drawn, pixels, labels: true).Image;

    /// <summary>As <see cref="Render"/>, also handing back the labels it placed.</summary>
    internal (DecodedImage Image, IReadOnlyList<PlacedLabel> Labels) Draw(TileId source, byte[] blob, TileId drawn, int pixels, bool labels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pixels, 16);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pixels, 4096);
        var dz = drawn.Z - source.Z;
        if (dz < 0 || dz > 24 || drawn.X >> dz != source.X || drawn.Y >> dz != source.Y)
            throw new ArgumentException($"Tile {drawn} does not lie inside tile {source}.", nameof(drawn));

        var tile = VectorTileBlob.Read(blob);
        using var scene = new TileScene(_style, drawn.Z, pixels);
        var geometry = new TileGeometry();
        foreach (var layer in tile.Layers)
        {
            var rules = _style.RulesFor(layer.Name);
            if (rules.Count == 0) continue;
            var attributes = new LayerAttributes(layer, rules, _style.NameKeys);
            var frame = new TileFrame(source, drawn, pixels, layer.Extent);
            foreach (var feature in layer.Features)
            {
                var type = (FeatureGeometry)feature.Type;
                if (type is not (FeatureGeometry.Point or FeatureGeometry.Line or FeatureGeometry.Polygon)) continue;
                var rule = attributes.Match(feature, type, rules);
                if (rule is null) continue;
                var paint = rule.Paint is { } p && scene.Shows(p) ? p : null;
                var label = labels && rule.Label is { } l && scene.Shows(l) ? l : null;
                if (paint is null && label is null) continue;
                geometry.Decode(type, feature.Geometry);
                if (geometry.PointCount == 0 || !scene.Near(geometry, frame)) continue;
                if (paint is not null) scene.Add(paint, type, geometry, frame, layer.Extent);
                if (label is not null && attributes.Name(feature) is { } name) scene.AddLabel(label, name, type, geometry, frame);
            }
        }
        return scene.Finish();
    }

    /// <summary>A layer's keys as the rules and names ask for them, looked up once per layer.</summary>
    private readonly struct LayerAttributes
    {
        private readonly Tile.Layer _layer;
        private readonly int[] _ruleKeys;
        private readonly int[] _nameKeys;

        public LayerAttributes(Tile.Layer layer, IReadOnlyList<StyleRule> rules, IReadOnlyList<string> nameKeys)
        {
            _layer = layer;
            _ruleKeys = rules.Select(r => r.Key is null ? -1 : layer.Keys.IndexOf(r.Key)).ToArray();
            _nameKeys = nameKeys.Select(k => layer.Keys.IndexOf(k)).Where(i => i >= 0).ToArray();
        }

        public StyleRule? Match(Tile.Feature feature, FeatureGeometry type, IReadOnlyList<StyleRule> rules)
        {
            for (var r = 0; r < rules.Count; r++)
            {
                var rule = rules[r];
                if (rule.Geometry is { } g && g != type) continue;
                if (rule.Values is null) return rule;
                if (_ruleKeys[r] >= 0 && Text(feature, _ruleKeys[r]) is { } value && rule.Values.Contains(value)) return rule;
            }
            return null;
        }

        public string? Name(Tile.Feature feature)
        {
            foreach (var key in _nameKeys)
            {
                if (Text(feature, key) is { Length: > 0 } name) return name;
            }
            return null;
        }

        /// <summary>The feature's string value under key index <paramref name="key"/>, if it has one.</summary>
        private string? Text(Tile.Feature feature, int key)
        {
            var tags = feature.Tags;
            if ((tags.Count & 1) != 0) throw new InvalidDataException($"not a vector tile (a feature of layer {_layer.Name} has an odd tag list)");
            for (var i = 0; i < tags.Count; i += 2)
            {
                if (tags[i] != key) continue;
                var value = tags[i + 1];
                if (value >= _layer.Values.Count) throw new InvalidDataException($"not a vector tile (a feature of layer {_layer.Name} names a value it lacks)");
                return _layer.Values[(int)value] is { HasStringValue: true } v ? v.StringValue : null;
            }
            return null;
        }
    }
}
