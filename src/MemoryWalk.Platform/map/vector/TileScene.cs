using MemoryWalk.Platform.IO;
using SkiaSharp;

namespace MemoryWalk.Platform.Map.Vector;

/// <summary>
/// One tile being drawn: a path per paint, gathered feature by feature in pixels, then drawn in
/// the style's order, line casings of neighbouring paints below all their lines so crossing
/// streets join; then the labels on top.
/// </summary>
internal sealed class TileScene : IDisposable
{
    /// <summary>
    /// The most line and edge a tile may draw, in pixels of a 256-pixel tile, counting only what falls
    /// on or near it. What Skia spends grows with it, not with the vertices alone: a few thousand
    /// segments zig-zagging across the whole tile cost more than a city's streets and buildings
    /// (a dense city tile draws some 60 000; this much takes a worker a few tenths of a second).
    /// </summary>
    public const float MaxInk = 1_000_000;

    /// <summary>
    /// How crowded one band of <see cref="BandHeight"/> rows may get. Skia's antialiased fill slows
    /// with the square of the edges crossing the same rows: twenty thousand segments of a wide
    /// stroke scribbled over one spot take it seconds, of a plain fill a fifth of a second. So a wide
    /// stroke's segment weighs <see cref="StrokeWeight"/> and a fill's edge <see cref="EdgeWeight"/>:
    /// at most 2 000 of the one or 10 000 of the other a band, where a city's streets and buildings
    /// put a few hundred.
    /// </summary>
    public const int MaxBandWeight = 20_000;

    private const int StrokeWeight = 10, EdgeWeight = 2;
    private const int BandHeight = 4;
    private const float MinStep = 0.5f;

    private readonly VectorStyle _style;
    private readonly float _zoom;
    private readonly int _pixels;
    /// <summary>Style sizes are for 256-pixel tiles; a larger tile shows the same ground sharper.</summary>
    private readonly float _unit;
    private readonly SKPath?[] _shapes;
    private readonly SKPath?[] _outlines;
    private readonly TileLabels _labels;
    /// <summary>Where drawing lands: the tile and the margin that strokes reach into it from.</summary>
    private readonly SKRect _reach;
    private readonly int[] _bands;
    private float _ink;

    /// <summary>Features wholly this far outside the drawn tile (in 256-pixel units) are not drawn.</summary>
    private const float CullMargin = 48;

    public TileScene(VectorStyle style, float zoom, int pixels)
    {
        _style = style;
        _zoom = zoom;
        _pixels = pixels;
        _unit = pixels / 256f;
        _shapes = new SKPath?[style.Paints.Count];
        _outlines = new SKPath?[style.Paints.Count];
        _labels = new TileLabels(pixels, _unit, zoom);
        var margin = CullMargin * _unit;
        _reach = new SKRect(-margin, -margin, pixels + margin, pixels + margin);
        _bands = new int[(int)(_reach.Height / BandHeight) + 1];
    }

    public bool Shows(PaintKind paint) => _zoom >= paint.MinZoom;

    public bool Shows(LabelKind label) => _zoom >= label.MinZoom && _zoom <= label.MaxZoom;

    /// <summary>Whether any of the geometry comes near the drawn tile (over-zoomed tiles see little of their source).</summary>
    public bool Near(TileGeometry geometry, TileFrame frame)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < geometry.PointCount; i++)
        {
            var x = frame.PixelX(geometry.X(i));
            var y = frame.PixelY(geometry.Y(i));
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        return maxX >= _reach.Left && minX <= _reach.Right && maxY >= _reach.Top && minY <= _reach.Bottom;
    }

    public void Add(PaintKind paint, FeatureGeometry type, TileGeometry geometry, TileFrame frame, uint extent)
    {
        if (paint.Fill is not null && type != FeatureGeometry.Polygon) return;
        if (paint.Line is not null && type == FeatureGeometry.Point) return;
        var path = _shapes[paint.Order] ??= new SKPath();
        var (strokes, halfWidth) = ThickStrokes(paint);
        var weight = paint.Fill is not null ? EdgeWeight : strokes * StrokeWeight;
        foreach (var (start, count) in geometry.Parts)
        {
            if (count < 2) continue;
            var first = Point(geometry, start, frame);
            path.MoveTo(first);
            var last = first;
            var end = start + count - 1;
            for (var i = start + 1; i <= end; i++)
            {
                var next = Point(geometry, i, frame);
                // A point within half a pixel of the last one kept changes nothing drawn; a part's end stays.
                if (i < end && SKPoint.DistanceSquared(last, next) < MinStep * MinStep) continue;
                path.LineTo(next);
                Ink(last, next);
                if (weight > 0) Crowd(last, next, halfWidth, weight);
                last = next;
            }
            if (type != FeatureGeometry.Polygon) continue;
            path.Close();
            Ink(last, first);
            Crowd(last, first, 0, weight);
        }
        if (type == FeatureGeometry.Polygon && paint.Outline is not null && _zoom >= paint.OutlineMinZoom) AddOutline(paint, geometry, frame, extent);
    }

    /// <summary>
    /// A polygon's edge without the stretches where the producer cut it at the tile's border (both
    /// ends on or past the same side): there the shore is not a shore, and would draw a seam.
    /// </summary>
    private void AddOutline(PaintKind paint, TileGeometry geometry, TileFrame frame, uint extent)
    {
        var path = _outlines[paint.Order] ??= new SKPath();
        var width = paint.OutlineWidth.At(_zoom) * _unit;
        var e = (int)extent;
        foreach (var (start, count) in geometry.Parts)
        {
            // Walk the edges from just after the first cut; a ring cut nowhere is walked from its start and closed.
            var first = 0;
            while (first < count && !Cut(geometry, start + first, start + (first + 1) % count, e)) first++;
            var whole = first == count;
            if (whole) first = count - 1;
            var open = false;
            for (var n = 1; n <= count; n++)
            {
                var a = start + (first + n) % count;
                var b = start + (first + n + 1) % count;
                if (!whole && Cut(geometry, a, b, e))
                {
                    open = false;
                    continue;
                }
                var from = Point(geometry, a, frame);
                var to = Point(geometry, b, frame);
                if (!open) path.MoveTo(from);
                path.LineTo(to);
                if (width > 1) Crowd(from, to, width / 2, StrokeWeight);
                open = true;
            }
            if (whole) path.Close();
        }
    }

    private static SKPoint Point(TileGeometry geometry, int i, TileFrame frame) => new(frame.PixelX(geometry.X(i)), frame.PixelY(geometry.Y(i)));

    /// <summary>Counts a segment's length on and near the tile against <see cref="MaxInk"/>.</summary>
    private void Ink(SKPoint a, SKPoint b)
    {
        if (!SegmentClip.Clip(a, b, _reach, out var t0, out var t1)) return;
        _ink += SKPoint.Distance(a, b) * (t1 - t0) / _unit;
        if (_ink > MaxInk) throw new InvalidDataException($"the vector tile draws more than {MaxInk:0} pixels of lines and edges, more than a tile may");
    }

    /// <summary>How many of a line paint's draws are wide strokes (its line, its casing), and half the widest one.</summary>
    private (int Count, float HalfWidth) ThickStrokes(PaintKind paint)
    {
        if (paint.Line is null) return (0, 0);
        var line = paint.Width.At(_zoom) * _unit;
        var cased = paint.Casing is null ? 0 : line + 2 * paint.CasingWidth.At(_zoom) * _unit;
        var count = (line > 1 ? 1 : 0) + (cased > 1 ? 1 : 0);
        return (count, MathF.Max(line, cased) / 2);
    }

    /// <summary>Weighs a segment into every band of rows it covers, against <see cref="MaxBandWeight"/>.</summary>
    private void Crowd(SKPoint a, SKPoint b, float halfWidth, int weight)
    {
        if (MathF.Max(a.X, b.X) + halfWidth < _reach.Left || MathF.Min(a.X, b.X) - halfWidth > _reach.Right) return;
        var top = MathF.Max(MathF.Min(a.Y, b.Y) - halfWidth, _reach.Top);
        var bottom = MathF.Min(MathF.Max(a.Y, b.Y) + halfWidth, _reach.Bottom);
        for (var band = (int)((top - _reach.Top) / BandHeight); band <= (int)((bottom - _reach.Top) / BandHeight); band++)
        {
            _bands[band] += weight;
            if (_bands[band] > MaxBandWeight) throw new InvalidDataException("the vector tile crowds more lines and edges into one spot than a tile may");
        }
    }

    /// <summary>Whether the edge from point a to point b runs along or beyond one side of the tile.</summary>
    private static bool Cut(TileGeometry g, int a, int b, int extent)
    {
        int ax = g.X(a), ay = g.Y(a), bx = g.X(b), by = g.Y(b);
        return (ax <= 0 && bx <= 0) || (ax >= extent && bx >= extent) || (ay <= 0 && by <= 0) || (ay >= extent && by >= extent);
    }

    public void AddLabel(LabelKind label, string name, FeatureGeometry type, TileGeometry geometry, TileFrame frame) =>
        _labels.Add(label, label.UpperCase ? name.ToUpperInvariant() : name, type, geometry, frame);

    public (DecodedImage Image, IReadOnlyList<PlacedLabel> Labels) Finish()
    {
        var info = new SKImageInfo(_pixels, _pixels, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        IReadOnlyList<PlacedLabel> labels;
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(_style.Land);
            var paints = _style.Paints;
            for (var i = 0; i < paints.Count;)
            {
                // A run of cased lines: every casing first, then every line over them.
                var end = i + 1;
                if (paints[i].Casing is not null)
                {
                    while (end < paints.Count && paints[end].Casing is not null) end++;
                    for (var k = i; k < end; k++) DrawCasing(canvas, paints[k]);
                }
                for (var k = i; k < end; k++) DrawPaint(canvas, paints[k]);
                i = end;
            }
            labels = _labels.Draw(canvas);
        }
        return (new DecodedImage(_pixels, _pixels, bitmap.Bytes), labels);
    }

    public void Dispose()
    {
        foreach (var path in _shapes) path?.Dispose();
        foreach (var path in _outlines) path?.Dispose();
    }

    private void DrawCasing(SKCanvas canvas, PaintKind paint)
    {
        if (_shapes[paint.Order] is not { } path) return;
        var width = (paint.Width.At(_zoom) + 2 * paint.CasingWidth.At(_zoom)) * _unit;
        using var stroke = Stroke(paint.Casing!.Value, width, dashed: false);
        canvas.DrawPath(path, stroke);
    }

    private void DrawPaint(SKCanvas canvas, PaintKind paint)
    {
        if (_shapes[paint.Order] is not { } path) return;
        if (paint.Fill is { } fill)
        {
            using var brush = new SKPaint { Color = fill, IsAntialias = true, Style = SKPaintStyle.Fill };
            canvas.DrawPath(path, brush);
            if (_outlines[paint.Order] is { } outline)
            {
                using var edge = Stroke(paint.Outline!.Value, paint.OutlineWidth.At(_zoom) * _unit, dashed: false);
                canvas.DrawPath(outline, edge);
            }
            return;
        }
        var width = paint.Width.At(_zoom) * _unit;
        // Dashes are measured in line widths.
        using var dash = paint.Dash is { } d ? SKPathEffect.CreateDash([d[0] * width, d[1] * width], 0) : null;
        using var line = Stroke(paint.Line!.Value, width, dashed: dash is not null);
        line.PathEffect = dash;
        canvas.DrawPath(path, line);
    }

    /// <summary>
    /// A stroke; one a pixel wide or thinner is drawn as a hairline, its colour faded by its width,
    /// which looks the same and costs a fraction (thousands of building edges in a city tile).
    /// </summary>
    private static SKPaint Stroke(SKColor color, float width, bool dashed) => new()
    {
        Color = width <= 1 ? color.WithAlpha((byte)(color.Alpha * MathF.Max(width, 0.1f))) : color,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width <= 1 ? 0 : width,
        StrokeJoin = SKStrokeJoin.Round,
        // Round ends would close a dash's gaps.
        StrokeCap = dashed ? SKStrokeCap.Butt : SKStrokeCap.Round,
    };
}
