using System.Buffers.Binary;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// One TrueType face, read in managed code for the metrics text layout needs: the character map,
/// advance widths and the vertical metrics (the ones the desktop rasteriser scales by too). Glyph
/// outlines stay in the file; the desktop backend rasterises from the same path.
/// </summary>
public sealed class FontFace
{
    private readonly Dictionary<int, ushort> _glyphOf;
    private readonly ushort[] _advances;

    private FontFace(string path, int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, ushort> glyphOf, ushort[] advances)
    {
        Path = path;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _glyphOf = glyphOf;
        _advances = advances;
    }

    public string Path { get; }

    public int UnitsPerEm { get; }

    /// <summary>Font units above the baseline (hhea); positive.</summary>
    public int Ascender { get; }

    /// <summary>Font units below the baseline (hhea); negative.</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>
    /// Pixel heights in the rasteriser's sense (ascender to descender) per pixel of em size: our
    /// font sizes are em sizes, the rasteriser is asked for whole-line heights.
    /// </summary>
    public float LineHeightPerEm => (float)(Ascender - Descender) / UnitsPerEm;

    public bool HasGlyph(int codePoint) => _glyphOf.ContainsKey(codePoint);

    /// <summary>Advance of a code point in ems; a code point the face lacks advances like glyph 0.</summary>
    public float Advance(int codePoint)
    {
        var glyph = _glyphOf.GetValueOrDefault(codePoint);
        var index = Math.Min(glyph, _advances.Length - 1);
        return (float)_advances[index] / UnitsPerEm;
    }

    public static FontFace Load(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FontNotFoundException($"Cannot read the font file {path}: {e.Message}");
        }
        try
        {
            return Parse(path, data);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidDataException or OverflowException)
        {
            throw new FontNotFoundException($"{path} is not a TrueType font this app can read ({e.Message}).");
        }
    }

    private static FontFace Parse(string path, byte[] data)
    {
        var tables = ReadTableDirectory(data);
        var head = Table(tables, "head");
        var hhea = Table(tables, "hhea");
        var maxp = Table(tables, "maxp");
        var hmtx = Table(tables, "hmtx");
        var cmap = Table(tables, "cmap");

        var unitsPerEm = U16(data, head + 18);
        var ascender = I16(data, hhea + 4);
        var descender = I16(data, hhea + 6);
        var lineGap = I16(data, hhea + 8);
        var metricCount = U16(data, hhea + 34);
        var glyphCount = U16(data, maxp + 4);
        if (unitsPerEm == 0 || metricCount == 0) throw new InvalidDataException("empty metrics");

        // hmtx holds one advance per glyph up to metricCount; later glyphs repeat the last one.
        var advances = new ushort[Math.Max(glyphCount, metricCount)];
        for (var g = 0; g < advances.Length; g++)
        {
            advances[g] = U16(data, hmtx + 4 * Math.Min(g, metricCount - 1));
        }
        return new FontFace(path, unitsPerEm, ascender, descender, lineGap, ReadCharacterMap(data, cmap), advances);
    }

    private static Dictionary<string, int> ReadTableDirectory(byte[] data)
    {
        var version = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(0));
        if (version != 0x00010000 && version != 0x74727565) throw new InvalidDataException("not a TrueType file");
        var count = U16(data, 4);
        var tables = new Dictionary<string, int>();
        for (var i = 0; i < count; i++)
        {
            var record = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
        }
        return tables;
    }

    private static int Table(Dictionary<string, int> tables, string tag) =>
        tables.TryGetValue(tag, out var offset) ? offset : throw new InvalidDataException($"no {tag} table");

    /// <summary>The Unicode subtable: format 12 (full range) when present, else format 4 (BMP).</summary>
    private static Dictionary<int, ushort> ReadCharacterMap(byte[] data, int cmap)
    {
        var count = U16(data, cmap + 2);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            var platform = U16(data, record);
            var encoding = U16(data, record + 2);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
            var isUnicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!isUnicode) continue;
            var format = U16(data, offset);
            if (format == 12) format12 = offset;
            else if (format == 4) format4 = offset;
        }
        if (format12 >= 0) return ReadFormat12(data, format12);
        if (format4 >= 0) return ReadFormat4(data, format4);
        throw new InvalidDataException("no Unicode character map");
    }

    private static Dictionary<int, ushort> ReadFormat4(byte[] data, int table)
    {
        var map = new Dictionary<int, ushort>();
        var segments = U16(data, table + 6) / 2;
        var ends = table + 14;
        if (ends + 8L * segments + 2 > data.Length) throw new InvalidDataException("cmap segments run past the end of the file");
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        var next = 0;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            // Sorted, apart segments: the walk covers each code point of the plane at most once.
            if (start < next || end < start) throw new InvalidDataException("cmap segments out of order");
            next = end + 1;
            var delta = I16(data, deltas + 2 * s);
            var rangeOffsetAt = rangeOffsets + 2 * s;
            int rangeOffset = U16(data, rangeOffsetAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(data, rangeOffsetAt + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = (ushort)glyph;
            }
        }
        return map;
    }

    private static Dictionary<int, ushort> ReadFormat12(byte[] data, int table)
    {
        var map = new Dictionary<int, ushort>();
        var groups = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(table + 12));
        if (groups > (uint)(data.Length - table - 16) / 12) throw new InvalidDataException("cmap groups run past the end of the file");
        // Groups are sorted and apart, so together they cover each code point at most once.
        long next = 0;
        for (var g = 0; g < groups; g++)
        {
            var group = table + 16 + 12 * g;
            var start = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(group));
            var end = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(group + 4));
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(group + 8));
            if (start < next || end < start || end > MaxCodePoint) throw new InvalidDataException("cmap groups out of order or past the last code point");
            for (var c = start; c <= end; c++, glyph++)
            {
                if (glyph != 0 && glyph <= ushort.MaxValue) map[(int)c] = (ushort)glyph;
            }
            next = (long)end + 1;
        }
        return map;
    }

    private const uint MaxCodePoint = 0x10FFFF;

    private static ushort U16(byte[] data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset));

    private static short I16(byte[] data, int offset) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(offset));
}
