using System.Text.Json;
using System.Text.Json.Serialization;
using SkiaSharp;

namespace MemoryWalk.Platform.Map.Vector;

/// <summary>
/// How vector tiles look, as data: the land colour, the paints (fills and lines in drawing order),
/// the labels (in placing order) and the rules that give each layer's features a paint and a label,
/// for both the OpenMapTiles and the Protomaps schema. The app's one style is the embedded style.json.
/// </summary>
public sealed class VectorStyle
{
    private const string ResourceName = "MemoryWalk.Platform.Map.Vector.style.json";
    private static readonly Lazy<VectorStyle> Embedded = new(() =>
    {
        using var stream = typeof(VectorStyle).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The map style {ResourceName} is missing from the build.");
        return Parse(stream);
    });

    private readonly Dictionary<string, StyleRule[]> _rules;

    private VectorStyle(SKColor land, string[] nameKeys, PaintKind[] paints, LabelKind[] labels, Dictionary<string, StyleRule[]> rules)
    {
        Land = land;
        NameKeys = nameKeys;
        Paints = paints;
        Labels = labels;
        _rules = rules;
    }

    /// <summary>The app's style.</summary>
    public static VectorStyle Default => Embedded.Value;

    public SKColor Land { get; }

    /// <summary>The attributes a feature's name may be under, the first one present wins.</summary>
    public IReadOnlyList<string> NameKeys { get; }

    public IReadOnlyList<PaintKind> Paints { get; }

    public IReadOnlyList<LabelKind> Labels { get; }

    /// <summary>The rules for a layer, in the order they are tried; none for a layer the style leaves out.</summary>
    public IReadOnlyList<StyleRule> RulesFor(string layer) => _rules.TryGetValue(layer, out var rules) ? rules : [];

    /// <summary>Reads a style; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static VectorStyle Parse(Stream json)
    {
        StyleFile file;
        try
        {
            file = JsonSerializer.Deserialize<StyleFile>(json, Options) ?? throw new InvalidDataException("The map style is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The map style is not valid JSON: {e.Message}", e);
        }
        try
        {
            var paints = file.Paints.Select((p, i) => p.ToKind(i)).ToArray();
            var labels = file.Labels.Select((l, i) => l.ToKind(i)).ToArray();
            var paintByName = paints.ToDictionary(p => p.Name);
            var labelByName = labels.ToDictionary(l => l.Name);
            var rules = file.Rules
                .Select(r => r.ToRule(paintByName, labelByName))
                .GroupBy(r => r.Layer)
                .ToDictionary(g => g.Key, g => g.ToArray());
            return new VectorStyle(Color(file.Land), file.NameKeys, paints, labels, rules);
        }
        catch (Exception e) when (e is ArgumentException or KeyNotFoundException or FormatException)
        {
            throw new InvalidDataException($"The map style is wrong: {e.Message}", e);
        }
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
    };

    private static SKColor Color(string text) =>
        SKColor.TryParse(text, out var color) ? color : throw new FormatException($"\"{text}\" is not a colour such as #A7C4D2.");

    private static SKColor? OptionalColor(string? text) => text is null ? null : Color(text);

    private static ZoomStops Stops(float[][]? stops, string what, float fallback)
    {
        if (stops is null) return new ZoomStops([(0, fallback)]);
        if (stops.Any(s => s.Length != 2)) throw new FormatException($"{what}: each stop is [zoom, value].");
        return new ZoomStops(stops.Select(s => (s[0], s[1])).ToArray());
    }

    // The file's shape; the kinds above are what drawing reads.
    private sealed record StyleFile(string? About, string Land, string[] NameKeys, PaintEntry[] Paints, LabelEntry[] Labels, RuleEntry[] Rules);

    private sealed record PaintEntry(string Name, string? Fill = null, string? Outline = null, float[][]? OutlineWidth = null, string? Line = null,
        string? Casing = null, float[][]? Width = null, float[][]? CasingWidth = null, float[]? Dash = null, float MinZoom = 0, float OutlineMinZoom = 0)
    {
        public PaintKind ToKind(int order)
        {
            if ((Fill is null) == (Line is null)) throw new FormatException($"Paint {Name} needs either a fill or a line.");
            if (Dash is { } d && (d.Length != 2 || d.Any(v => !(v > 0)))) throw new FormatException($"Paint {Name}: a dash is [on, off], both above 0.");
            return new PaintKind(Name, order, OptionalColor(Fill), OptionalColor(Outline), Stops(OutlineWidth, Name, 1),
                OptionalColor(Line), OptionalColor(Casing), Stops(Width, Name, 1), Stops(CasingWidth, Name, 1), Dash, MinZoom, OutlineMinZoom);
        }
    }

    private sealed record LabelEntry(string Name, string Text, string Halo, float[][] Size, string Placement, string? Dot = null,
        float MinZoom = 0, float MaxZoom = 99, bool UpperCase = false)
    {
        public LabelKind ToKind(int order)
        {
            var placement = Placement switch
            {
                "point" => LabelPlacement.Point,
                "line" => LabelPlacement.Line,
                _ => throw new FormatException($"Label {Name}: placement is \"point\" or \"line\", not \"{Placement}\"."),
            };
            return new LabelKind(Name, order, Color(Text), Color(Halo), OptionalColor(Dot), Stops(Size, Name, 10), placement, MinZoom, MaxZoom, UpperCase);
        }
    }

    private sealed record RuleEntry(string Layer, string? Key = null, string[]? Values = null, string? Geometry = null, string? Paint = null, string? Label = null)
    {
        public StyleRule ToRule(Dictionary<string, PaintKind> paints, Dictionary<string, LabelKind> labels)
        {
            if ((Key is null) != (Values is null)) throw new FormatException($"A rule of layer {Layer} needs a key and its values together.");
            var geometry = Geometry switch
            {
                null => (FeatureGeometry?)null,
                "point" => FeatureGeometry.Point,
                "line" => FeatureGeometry.Line,
                "polygon" => FeatureGeometry.Polygon,
                _ => throw new FormatException($"A rule of layer {Layer}: geometry is point, line or polygon, not \"{Geometry}\"."),
            };
            return new StyleRule(Layer, Key, Values is null ? null : new HashSet<string>(Values, StringComparer.Ordinal), geometry,
                Paint is null ? null : paints[Paint], Label is null ? null : labels[Label]);
        }
    }
}

public enum FeatureGeometry
{
    Point = 1,
    Line = 2,
    Polygon = 3,
}

public enum LabelPlacement
{
    Point,
    Line,
}

/// <summary>A fill (with an optional outline) or a line (with an optional casing below it, and dashes).</summary>
public sealed record PaintKind(string Name, int Order, SKColor? Fill, SKColor? Outline, ZoomStops OutlineWidth,
    SKColor? Line, SKColor? Casing, ZoomStops Width, ZoomStops CasingWidth, float[]? Dash, float MinZoom, float OutlineMinZoom);

/// <summary>A kind of name: its colours, its size per zoom, and whether it sits at a point or along a line.</summary>
public sealed record LabelKind(string Name, int Order, SKColor Text, SKColor Halo, SKColor? Dot, ZoomStops Size,
    LabelPlacement Placement, float MinZoom, float MaxZoom, bool UpperCase);

/// <summary>Features of <see cref="Layer"/> whose <see cref="Key"/> is one of <see cref="Values"/> take this paint and label.</summary>
public sealed record StyleRule(string Layer, string? Key, IReadOnlySet<string>? Values, FeatureGeometry? Geometry, PaintKind? Paint, LabelKind? Label);
