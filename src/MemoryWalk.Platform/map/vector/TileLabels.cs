using MemoryWalk.Platform.UI;
using SkiaSharp;

namespace MemoryWalk.Platform.Map.Vector;

/// <summary>
/// A tile's names, placed so that none overlaps another and none crosses the tile's edge: a point's
/// name only by the tile that holds the point, a street's name only along a stretch of the street
/// where the whole text fits inside the tile. Neighbouring tiles so never draw halves of one label,
/// and need nothing from each other. The style's label order is the priority; the first placed wins.
/// </summary>
internal sealed class TileLabels
{
    /// <summary>
    /// Names a tile gathers, and of those the most it tries to place, in priority order: a hostile
    /// tile full of names costs no more than a dense one, and a crowd of minor names cannot push the
    /// streets out before they are ranked.
    /// </summary>
    private const int MaxCandidates = 20_000, MaxTries = 1500;

    private static readonly Lazy<SKTypeface?> Face = new(LoadFace);

    private readonly int _pixels;
    private readonly float _unit;
    private readonly float _zoom;
    private readonly List<Candidate> _candidates = [];
    private readonly List<SKRect> _taken = [];
    private readonly List<PlacedLabel> _placed = [];
    private readonly List<(string Text, SKPoint At)> _placedLines = [];

    public TileLabels(int pixels, float unit, float zoom)
    {
        _pixels = pixels;
        _unit = unit;
        _zoom = zoom;
    }

    public void Add(LabelKind kind, string text, FeatureGeometry type, TileGeometry geometry, TileFrame frame)
    {
        if (kind.Placement == LabelPlacement.Point)
        {
            if (type != FeatureGeometry.Point) return;
            foreach (var (start, _) in geometry.Parts)
            {
                var at = new SKPoint(frame.PixelX(geometry.X(start)), frame.PixelY(geometry.Y(start)));
                // The tile that holds the point names it; its neighbours leave it alone.
                if (at.X >= 0 && at.X < _pixels && at.Y >= 0 && at.Y < _pixels) Keep(new Candidate(kind, text, [at], 0));
            }
            return;
        }
        if (type != FeatureGeometry.Line) return;
        foreach (var (start, count) in geometry.Parts)
        {
            if (count < 2) continue;
            var points = new SKPoint[count];
            var length = 0f;
            for (var i = 0; i < count; i++)
            {
                points[i] = new SKPoint(frame.PixelX(geometry.X(start + i)), frame.PixelY(geometry.Y(start + i)));
                if (i > 0) length += SKPoint.Distance(points[i - 1], points[i]);
            }
            Keep(new Candidate(kind, text, points, length));
        }
    }

    private void Keep(Candidate candidate)
    {
        if (_candidates.Count < MaxCandidates) _candidates.Add(candidate);
    }

    /// <summary>Places and draws what fits; returns the labels drawn.</summary>
    public IReadOnlyList<PlacedLabel> Draw(SKCanvas canvas)
    {
        if (_candidates.Count == 0 || Face.Value is not { } face) return [];
        var fonts = new Dictionary<LabelKind, SKFont>();
        try
        {
            // Style order first; along one kind, the longer streets first, for they have the room; else as the tile lists them (a stable sort).
            foreach (var c in _candidates.OrderBy(c => c.Kind.Order).ThenByDescending(c => c.Length).Take(MaxTries))
            {
                if (!fonts.TryGetValue(c.Kind, out var font))
                {
                    font = new SKFont(face, c.Kind.Size.At(_zoom) * _unit) { Subpixel = true, Edging = SKFontEdging.Antialias };
                    fonts.Add(c.Kind, font);
                }
                if (c.Kind.Placement == LabelPlacement.Point) PlacePoint(canvas, c, font);
                else PlaceLine(canvas, c, font);
            }
        }
        finally
        {
            foreach (var font in fonts.Values) font.Dispose();
        }
        return _placed;
    }

    private float Halo(SKFont font) => MathF.Max(1.5f * _unit, font.Size * 0.16f);

    private void PlacePoint(SKCanvas canvas, Candidate c, SKFont font)
    {
        var lines = Wrap(c.Text, font);
        var metrics = font.Metrics;
        var lineHeight = font.Size * 1.15f;
        var width = lines.Max(l => font.MeasureText(l));
        var height = lineHeight * (lines.Length - 1) + (metrics.Descent - metrics.Ascent);
        var halo = Halo(font);
        var at = c.Points[0];
        var dot = c.Kind.Dot is null ? 0 : 2f * _unit;

        // A plain name sits on its point; a name with a dot sits beside it, right first, then left.
        SKRect[] choices = dot == 0
            ? [SKRect.Create(at.X - width / 2, at.Y - height / 2, width, height)]
            : [SKRect.Create(at.X + dot * 2, at.Y - height / 2, width, height), SKRect.Create(at.X - dot * 2 - width, at.Y - height / 2, width, height)];
        foreach (var text in choices)
        {
            var box = text;
            if (dot > 0) box.Union(SKRect.Create(at.X - dot, at.Y - dot, dot * 2, dot * 2));
            box.Inflate(halo, halo);
            if (!Fits(box)) continue;
            Take(c.Text, [box]);
            if (c.Kind.Dot is { } dotColor)
            {
                using var fill = new SKPaint { Color = dotColor, IsAntialias = true };
                canvas.DrawCircle(at, dot, fill);
            }
            var (align, x) = dot == 0 ? (SKTextAlign.Center, text.MidX) : text.Left > at.X ? (SKTextAlign.Left, text.Left) : (SKTextAlign.Right, text.Right);
            using var haloPaint = HaloPaint(c.Kind, halo);
            using var ink = new SKPaint { Color = c.Kind.Text, IsAntialias = true };
            for (var i = 0; i < lines.Length; i++)
            {
                var baseline = text.Top - metrics.Ascent + i * lineHeight;
                canvas.DrawText(lines[i], x, baseline, align, font, haloPaint);
                canvas.DrawText(lines[i], x, baseline, align, font, ink);
            }
            return;
        }
    }

    /// <summary>A long name of several words on two lines, broken at the space nearest its middle.</summary>
    private static string[] Wrap(string text, SKFont font)
    {
        if (font.MeasureText(text) < font.Size * 8) return [text];
        var best = -1;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - text.Length / 2) < Math.Abs(best - text.Length / 2))) best = i;
        }
        return best < 0 ? [text] : [text[..best], text[(best + 1)..]];
    }

    private void PlaceLine(SKCanvas canvas, Candidate c, SKFont font)
    {
        var textWidth = font.MeasureText(c.Text);
        var pad = font.Size * 0.4f;
        var span = textWidth + 2 * pad;
        if (c.Length < span) return;
        var halo = Halo(font);
        var reach = font.Size * 0.6f + halo;
        var inside = new SKRect(reach, reach, _pixels - reach, _pixels - reach);
        foreach (var run in Clip(c.Points, inside))
        {
            if (PlaceAlong(canvas, c, font, run, span, pad, halo, reach)) return;
        }
    }

    /// <summary>Tries the middle of a stretch of street first, then further out on either side.</summary>
    private bool PlaceAlong(SKCanvas canvas, Candidate c, SKFont font, SKPoint[] run, float span, float pad, float halo, float reach)
    {
        var length = Length(run);
        var step = span / 3;
        for (var k = 0; k < 16; k++)
        {
            var offset = (k + 1) / 2 * step * (k % 2 == 0 ? 1 : -1);
            var from = length / 2 + offset - span / 2;
            if (from < 0 || from + span > length) continue;
            var stretch = Slice(run, from, from + span);
            if (!Straight(stretch)) continue;
            if (stretch[^1].X < stretch[0].X) Array.Reverse(stretch);
            if (RepeatsNearby(c.Text, stretch)) return true;
            var boxes = Boxes(stretch, span, font.Size * 0.8f, reach);
            if (!boxes.All(Fits)) continue;
            Take(c.Text, boxes);
            _placedLines.Add((c.Text, Middle(stretch)));

            using var path = new SKPath();
            path.MoveTo(stretch[0]);
            for (var i = 1; i < stretch.Length; i++) path.LineTo(stretch[i]);
            var metrics = font.Metrics;
            var lift = metrics.CapHeight > 0 ? metrics.CapHeight / 2 : -(metrics.Ascent + metrics.Descent) / 2;
            // The glyphs bent along the street once, then drawn twice: the halo, then the ink.
            using var glyphs = font.GetTextPathOnPath(c.Text, path, SKTextAlign.Left, new SKPoint(pad, lift));
            using var haloPaint = HaloPaint(c.Kind, halo);
            using var ink = new SKPaint { Color = c.Kind.Text, IsAntialias = true };
            canvas.DrawPath(glyphs, haloPaint);
            canvas.DrawPath(glyphs, ink);
            return true;
        }
        return false;
    }

    /// <summary>The stretches of a polyline inside a rectangle, cut where it leaves and enters.</summary>
    private static List<SKPoint[]> Clip(SKPoint[] points, SKRect rect)
    {
        var runs = new List<SKPoint[]>();
        var run = new List<SKPoint>();
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            if (!SegmentClip.Clip(a, points[i], rect, out var t0, out var t1))
            {
                EndRun(runs, run);
                continue;
            }
            if (t0 > 0) EndRun(runs, run);
            if (run.Count == 0) run.Add(Lerp(a, points[i], t0));
            run.Add(Lerp(a, points[i], t1));
            if (t1 < 1) EndRun(runs, run);
        }
        EndRun(runs, run);
        return runs;
    }

    private static void EndRun(List<SKPoint[]> runs, List<SKPoint> run)
    {
        if (run.Count >= 2) runs.Add([.. run]);
        run.Clear();
    }

    private static float Length(SKPoint[] points)
    {
        var length = 0f;
        for (var i = 1; i < points.Length; i++) length += SKPoint.Distance(points[i - 1], points[i]);
        return length;
    }

    private static SKPaint HaloPaint(LabelKind kind, float halo) => new()
    {
        Color = kind.Halo,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = halo * 2,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>Inside the tile and clear of every label already placed.</summary>
    private bool Fits(SKRect box)
    {
        if (box.Left < 0 || box.Top < 0 || box.Right > _pixels || box.Bottom > _pixels) return false;
        foreach (var taken in _taken)
        {
            if (taken.IntersectsWith(box)) return false;
        }
        return true;
    }

    private void Take(string text, SKRect[] boxes)
    {
        _taken.AddRange(boxes);
        _placed.Add(new PlacedLabel(text, boxes));
    }

    /// <summary>The same street's name again only well away from where the tile already says it.</summary>
    private bool RepeatsNearby(string text, SKPoint[] stretch)
    {
        var middle = Middle(stretch);
        foreach (var (placed, at) in _placedLines)
        {
            if (placed == text && SKPoint.Distance(at, middle) < _pixels / 2f) return true;
        }
        return false;
    }

    private static SKPoint Middle(SKPoint[] stretch) => new((stretch[0].X + stretch[^1].X) / 2, (stretch[0].Y + stretch[^1].Y) / 2);

    /// <summary>The part of a polyline between two distances along it.</summary>
    private static SKPoint[] Slice(SKPoint[] points, float from, float to)
    {
        var result = new List<SKPoint>();
        var walked = 0f;
        for (var i = 1; i < points.Length; i++)
        {
            var a = points[i - 1];
            var b = points[i];
            var length = SKPoint.Distance(a, b);
            var next = walked + length;
            if (next >= from && result.Count == 0) result.Add(Lerp(a, b, length == 0 ? 0 : (from - walked) / length));
            if (result.Count > 0)
            {
                if (next >= to)
                {
                    result.Add(Lerp(a, b, length == 0 ? 0 : (to - walked) / length));
                    break;
                }
                result.Add(b);
            }
            walked = next;
        }
        return [.. result];
    }

    private static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>Bends gently enough for text to follow: no turn over 30°, and 50° in all.</summary>
    private static bool Straight(SKPoint[] stretch)
    {
        float total = 0, last = float.NaN;
        for (var i = 1; i < stretch.Length; i++)
        {
            var d = stretch[i] - stretch[i - 1];
            if (d.Length < 0.5f) continue;
            var angle = MathF.Atan2(d.Y, d.X);
            if (!float.IsNaN(last))
            {
                var turn = MathF.Abs(MathF.IEEERemainder(angle - last, 2 * MathF.PI));
                if (turn > MathF.PI / 6) return false;
                total += turn;
            }
            last = angle;
        }
        return total <= 50 * MathF.PI / 180;
    }

    /// <summary>Squares along the stretch, every <paramref name="spacing"/> pixels, that the text along it stays within.</summary>
    private static SKRect[] Boxes(SKPoint[] stretch, float span, float spacing, float reach)
    {
        var count = (int)MathF.Ceiling(span / spacing) + 1;
        var boxes = new SKRect[count];
        for (var i = 0; i < count; i++)
        {
            var at = Along(stretch, MathF.Min(span, i * spacing));
            boxes[i] = new SKRect(at.X - reach, at.Y - reach, at.X + reach, at.Y + reach);
        }
        return boxes;
    }

    private static SKPoint Along(SKPoint[] points, float distance)
    {
        for (var i = 1; i < points.Length; i++)
        {
            var length = SKPoint.Distance(points[i - 1], points[i]);
            if (distance <= length) return Lerp(points[i - 1], points[i], length == 0 ? 0 : distance / length);
            distance -= length;
        }
        return points[^1];
    }

    private static SKTypeface? LoadFace()
    {
        try
        {
            return SKTypeface.FromFile(FontLocator.Find().Regular);
        }
        catch (FontNotFoundException)
        {
            // Without a font the map still draws, only without names; the app itself says what to install.
            return null;
        }
    }

    private sealed record Candidate(LabelKind Kind, string Text, SKPoint[] Points, float Length);
}

/// <summary>A drawn label: its text and the boxes it covers (one for a point's name, a row along a street).</summary>
internal sealed record PlacedLabel(string Text, SKRect[] Boxes);
