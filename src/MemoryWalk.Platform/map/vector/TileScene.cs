using MemoryWalk.Platform.IO;
using SkiaSharp;

namespace MemoryWalk.Platform.Map.Vector;

/// <summary>
/// One tile being drawn: a path per paint, gathered feature by feature in pixels, then drawn in
/// the style's order, line casings of neighbouring paints below all their lines so crossing
/// streets join; then the labels on top.
/// </summary>
internal sealed class TileScene
{
    private readonly VectorStyle _style;
    private readonly float _zoom;
    private readonly int _pixels;
    /// <summary>Style sizes are for 256-pixel tiles; a larger tile shows the same ground sharper.</summary>
    private readonly float _unit;
    private readonly SKPath?[] _shapes;
    private readonly SKPath?[] _outlines;
    private readonly TileLabels _labels;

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
        var margin = CullMargin * _unit;
        return maxX >= -margin && minX <= _pixels + margin && maxY >= -margin && minY <= _pixels + margin;
    }

    public void Add(PaintKind paint, FeatureGeometry type, TileGeometry geometry, TileFrame frame, uint extent)
    {
        if (paint.Fill is not null && type != FeatureGeometry.Polygon) return;
        if (paint.Line is not null && type == FeatureGeometry.Point) return;
        var path = _shapes[paint.Order] ??= new SKPath();
        foreach (var (start, count) in geometry.Parts)
        {
            if (count < 2) continue;
            path.MoveTo(frame.PixelX(geometry.X(start)), frame.PixelY(geometry.Y(start)));
            for (var i = start + 1; i < start + count; i++) path.LineTo(frame.PixelX(geometry.X(i)), frame.PixelY(geometry.Y(i)));
            if (type == FeatureGeometry.Polygon) path.Close();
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
        var e = (int)extent;
        foreach (var (start, count) in geometry.Parts)
        {
            // Most rings are cut nowhere: one closed contour. Others start after a cut, so each run of kept edges is one line.
            var first = 0;
            while (first < count && !Cut(geometry, start + first, start + (first + 1) % count, e)) first++;
            if (first == count)
            {
                path.MoveTo(frame.PixelX(geometry.X(start)), frame.PixelY(geometry.Y(start)));
                for (var k = 1; k < count; k++) path.LineTo(frame.PixelX(geometry.X(start + k)), frame.PixelY(geometry.Y(start + k)));
                path.Close();
                continue;
            }
            var open = false;
            for (var n = 1; n <= count; n++)
            {
                var a = start + (first + n) % count;
                var b = start + (first + n + 1) % count;
                if (Cut(geometry, a, b, e))
                {
                    open = false;
                    continue;
                }
                if (!open) path.MoveTo(frame.PixelX(geometry.X(a)), frame.PixelY(geometry.Y(a)));
                path.LineTo(frame.PixelX(geometry.X(b)), frame.PixelY(geometry.Y(b)));
                open = true;
            }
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
        foreach (var path in _shapes) path?.Dispose();
        foreach (var path in _outlines) path?.Dispose();
        return (new DecodedImage(_pixels, _pixels, bitmap.Bytes), labels);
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
