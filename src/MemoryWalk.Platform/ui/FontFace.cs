using System.Buffers.Binary;
using MemoryWalk.Platform.IO;
using SkiaSharp;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// One font face, opened by SkiaSharp (FreeType underneath, which is built and fuzzed for files
/// from anywhere): the character map, advance widths and vertical metrics that text layout needs,
/// and the outlines <see cref="GlyphAtlas"/> rasterises. No font file reaches a parser of our own
/// or the window library's. Read from any thread: what a code point maps to is looked up once.
/// </summary>
public sealed class FontFace
{
    /// <summary>Far above any real face (a CJK one is a few tens of megabytes); past it a file is refused unread.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly SKTypeface _typeface;
    private readonly SKFont _units;
    private readonly Lock _lock = new();
    private readonly Dictionary<int, (ushort Glyph, float Advance)> _codePoints = [];

    private FontFace(string path, SKTypeface typeface, int ascender, int descender, int lineGap)
    {
        Path = path;
        _typeface = typeface;
        UnitsPerEm = typeface.UnitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        // At one pixel per font unit, unhinted: advances come out as the font's own numbers.
        _units = new SKFont(typeface, UnitsPerEm) { Hinting = SKFontHinting.None, LinearMetrics = true, Subpixel = true };
        Preload(GlyphSet.CodePoints);
    }

    public string Path { get; }

    public int UnitsPerEm { get; }

    /// <summary>Font units above the baseline (hhea); positive.</summary>
    public int Ascender { get; }

    /// <summary>Font units below the baseline (hhea); negative.</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>
    /// Pixel heights in the atlas's sense (ascender to descender) per pixel of em size: our font
    /// sizes are em sizes, atlases are made for whole-line heights.
    /// </summary>
    public float LineHeightPerEm => (float)(Ascender - Descender) / UnitsPerEm;

    public bool HasGlyph(int codePoint) => Lookup(codePoint).Glyph != 0;

    /// <summary>Advance of a code point in ems; a code point the face lacks advances like glyph 0.</summary>
    public float Advance(int codePoint) => Lookup(codePoint).Advance / UnitsPerEm;

    /// <summary>The glyph a code point maps to, 0 when the face has none.</summary>
    internal ushort GlyphOf(int codePoint) => Lookup(codePoint).Glyph;

    /// <summary>A font of this face at <paramref name="emPixels"/> pixels to the em, unhinted as layout measures it.</summary>
    internal SKFont AtSize(float emPixels) => new(_typeface, emPixels) { Hinting = SKFontHinting.None, Subpixel = true, Edging = SKFontEdging.Antialias };

    public static FontFace Load(string path)
    {
        byte[] data;
        try
        {
            // A FIFO would block the read for ever, a device never end it.
            if (FileKinds.Of(path) is FileKind.Special or FileKind.Directory) throw new IOException("it is not a regular file");
            if (new FileInfo(path).Length > MaxFileBytes) throw new IOException($"it is larger than {MaxFileBytes} bytes");
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FontNotFoundException($"Cannot read the font file {path}: {e.Message}");
        }
        var typeface = SKTypeface.FromData(SKData.CreateCopy(data))
            ?? throw new FontNotFoundException($"{path} is not a TrueType font this app can read (FreeType cannot open it).");
        if (typeface.UnitsPerEm is < 16 or > 16384 || typeface.GlyphCount == 0)
        {
            var unitsPerEm = typeface.UnitsPerEm;
            typeface.Dispose();
            throw new FontNotFoundException($"{path} is not a TrueType font this app can read (no glyphs, or {unitsPerEm} units to the em).");
        }
        var (ascender, descender, lineGap) = VerticalMetrics(typeface);
        if (ascender - descender <= 0)
        {
            typeface.Dispose();
            throw new FontNotFoundException($"{path} is not a TrueType font this app can read (its lines have no height).");
        }
        var face = new FontFace(path, typeface, ascender, descender, lineGap);
        if (!face.HasGlyph('a') && !face.HasGlyph('A'))
            throw new FontNotFoundException($"{path} is not a TrueType font this app can read (it has no usable Unicode character map, or no Latin letters).");
        // Better a clear refusal at start than a tour without a word on it.
        if (!face.CanOutline(ProbeLetters))
            throw new FontNotFoundException($"{path} is not a TrueType font this app can read (its letters have no outlines FreeType can read).");
        return face;
    }

    private const string ProbeLetters = "AaEeOoNnTt";

    /// <summary>Whether any of the letters the face maps has an outline.</summary>
    private bool CanOutline(string letters)
    {
        using var font = AtSize(UnitsPerEm);
        foreach (var letter in letters)
        {
            if (GlyphOf(letter) is not (var glyph and not 0)) continue;
            using var path = font.GetGlyphPath(glyph);
            if (path is { IsEmpty: false }) return true;
        }
        return false;
    }

    /// <summary>
    /// The hhea line metrics, which FreeType does not hand on as they stand (it may take OS/2's): read
    /// from the table SkiaSharp gives, three fixed fields of a fixed-size table. Without one, FreeType's.
    /// </summary>
    private static (int Ascender, int Descender, int LineGap) VerticalMetrics(SKTypeface typeface)
    {
        const uint hhea = 0x68686561;
        if (typeface.TryGetTableData(hhea, out var table) && table.Length >= 10)
            return (BinaryPrimitives.ReadInt16BigEndian(table.AsSpan(4)), BinaryPrimitives.ReadInt16BigEndian(table.AsSpan(6)), BinaryPrimitives.ReadInt16BigEndian(table.AsSpan(8)));
        using var font = new SKFont(typeface, typeface.UnitsPerEm) { Hinting = SKFontHinting.None };
        font.GetFontMetrics(out var metrics);
        return ((int)MathF.Round(-metrics.Ascent), (int)MathF.Round(-metrics.Descent), (int)MathF.Round(metrics.Leading));
    }

    private (ushort Glyph, float Advance) Lookup(int codePoint)
    {
        lock (_lock)
        {
            if (_codePoints.TryGetValue(codePoint, out var known)) return known;
            Preload([codePoint]);
            return _codePoints[codePoint];
        }
    }

    /// <summary>Maps and measures a batch of code points in two calls.</summary>
    private void Preload(int[] codePoints)
    {
        lock (_lock)
        {
            var glyphs = new ushort[codePoints.Length];
            // Past the last code point nothing maps; FreeType is not asked about such numbers.
            var valid = codePoints.Select(c => c is >= 0 and <= 0x10FFFF ? c : 0).ToArray();
            _units.GetGlyphs(valid, glyphs);
            var advances = _units.GetGlyphWidths(glyphs);
            for (var i = 0; i < codePoints.Length; i++) _codePoints[codePoints[i]] = (glyphs[i], advances[i]);
        }
    }
}
