using SkiaSharp;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// A face's glyphs rasterised by SkiaSharp at one line height, packed into one grey-and-alpha image
/// (white, the coverage in alpha) with each glyph's rectangle and its offset from the top-left of
/// its line box. Glyphs sit on whole pixels with their boxes rounded outwards, so a glyph drawn at
/// a whole-pixel position keeps its crisp edges. A glyph FreeType cannot outline is left empty.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>Empty pixels around each glyph, so sampling one never picks up a neighbour.</summary>
    public const int Padding = 4;

    private const int MaxWidth = 2048;

    private readonly Dictionary<int, int> _index;

    private GlyphAtlas(int lineHeight, int width, int height, byte[] pixels, AtlasGlyph[] glyphs)
    {
        LineHeight = lineHeight;
        Width = width;
        Height = height;
        Pixels = pixels;
        Glyphs = glyphs;
        _index = glyphs.Select((g, i) => (g.CodePoint, i)).ToDictionary(p => p.CodePoint, p => p.i);
    }

    /// <summary>Ascender to descender, in pixels: what the atlas was made for.</summary>
    public int LineHeight { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Two bytes a pixel, grey then alpha, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    public AtlasGlyph[] Glyphs { get; }

    /// <summary>The glyph of a code point, else of '?', else the first one.</summary>
    public AtlasGlyph GlyphFor(int codePoint) =>
        Glyphs[_index.TryGetValue(codePoint, out var i) || _index.TryGetValue('?', out i) ? i : 0];

    /// <summary>The code points' glyphs in <paramref name="face"/>, for lines <paramref name="lineHeight"/> pixels high.</summary>
    public static GlyphAtlas Build(FontFace face, int lineHeight, IReadOnlyList<int> codePoints)
    {
        var scale = (float)lineHeight / (face.Ascender - face.Descender);
        var ascent = (int)(face.Ascender * scale);
        using var font = face.AtSize(scale * face.UnitsPerEm);
        var glyphs = new AtlasGlyph[codePoints.Count];
        var paths = new SKPath?[codePoints.Count];
        try
        {
            for (var i = 0; i < glyphs.Length; i++)
            {
                var path = font.GetGlyphPath(face.GlyphOf(codePoints[i]));
                if (path is null || path.IsEmpty || !IsSane(path.Bounds, lineHeight))
                {
                    path?.Dispose();
                    glyphs[i] = new AtlasGlyph(codePoints[i], 0, 0, 0, 0, 0, ascent);
                    continue;
                }
                paths[i] = path;
                var b = path.Bounds;
                var (left, top) = ((int)MathF.Floor(b.Left), (int)MathF.Floor(b.Top));
                glyphs[i] = new AtlasGlyph(codePoints[i], 0, 0, (int)MathF.Ceiling(b.Right) - left, (int)MathF.Ceiling(b.Bottom) - top, left, top + ascent);
            }
            var (width, height) = Pack(glyphs);
            return new GlyphAtlas(lineHeight, width, height, Rasterise(glyphs, paths, width, height, ascent), glyphs);
        }
        finally
        {
            foreach (var path in paths) path?.Dispose();
        }
    }

    /// <summary>
    /// A junk outline can claim any size: one far beyond its line (twice its height either way;
    /// the tallest real glyphs, accented capitals, reach about a third above it) is not drawn,
    /// rather than taking the memory its box would.
    /// </summary>
    private static bool IsSane(SKRect bounds, int lineHeight)
    {
        var limit = 2f * Math.Max(lineHeight, 1);
        return float.IsFinite(bounds.Left) && float.IsFinite(bounds.Top) && float.IsFinite(bounds.Right) && float.IsFinite(bounds.Bottom)
            && bounds.Width <= limit && bounds.Height <= limit && Math.Abs(bounds.Left) <= limit && Math.Abs(bounds.Top) <= limit;
    }

    /// <summary>Places the glyphs on shelves, tallest first, in rows no wider than the widest texture we ask for; gives the image's size.</summary>
    private static (int Width, int Height) Pack(AtlasGlyph[] glyphs)
    {
        var area = glyphs.Sum(g => (long)(g.Width + 2 * Padding) * (g.Height + 2 * Padding));
        var widest = glyphs.Max(g => g.Width + 2 * Padding);
        var width = Math.Clamp((int)Math.Ceiling(Math.Sqrt(area)), widest, Math.Max(widest, MaxWidth));
        int x = 0, y = 0, shelf = 0;
        foreach (var i in Enumerable.Range(0, glyphs.Length).OrderByDescending(i => glyphs[i].Height))
        {
            var (cellWidth, cellHeight) = (glyphs[i].Width + 2 * Padding, glyphs[i].Height + 2 * Padding);
            if (x + cellWidth > width) (x, y, shelf) = (0, y + shelf, 0);
            glyphs[i] = glyphs[i] with { X = x + Padding, Y = y + Padding };
            x += cellWidth;
            shelf = Math.Max(shelf, cellHeight);
        }
        return (width, y + shelf);
    }

    /// <summary>Every outline drawn at its place in one coverage image, then spread to grey-and-alpha.</summary>
    private static byte[] Rasterise(AtlasGlyph[] glyphs, SKPath?[] paths, int width, int height, int ascent)
    {
        using var coverage = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        coverage.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(coverage))
        using (var paint = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill })
        {
            for (var i = 0; i < glyphs.Length; i++)
            {
                if (paths[i] is not { } path) continue;
                var g = glyphs[i];
                // The glyph's box, rounded outwards, lands on whole pixels at (X, Y).
                canvas.Save();
                canvas.ClipRect(new SKRect(g.X, g.Y, g.X + g.Width, g.Y + g.Height));
                canvas.Translate(g.X - g.OffsetX, g.Y - (g.OffsetY - ascent));
                canvas.DrawPath(path, paint);
                canvas.Restore();
            }
        }
        var alpha = coverage.GetPixelSpan();
        var pixels = new byte[(long)width * height * 2];
        for (var row = 0; row < height; row++)
        {
            var source = row * coverage.RowBytes;
            var target = row * width * 2;
            for (var column = 0; column < width; column++)
            {
                pixels[target + 2 * column] = 255;
                pixels[target + 2 * column + 1] = alpha[source + column];
            }
        }
        return pixels;
    }
}

/// <summary>
/// One glyph of a <see cref="GlyphAtlas"/>: where it is in the image, and where its top-left corner
/// goes from the top-left of the line box it is drawn in.
/// </summary>
public readonly record struct AtlasGlyph(int CodePoint, int X, int Y, int Width, int Height, int OffsetX, int OffsetY);
