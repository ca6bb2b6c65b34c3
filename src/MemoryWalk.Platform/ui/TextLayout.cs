namespace MemoryWalk.Platform.UI;

/// <summary>One glyph placed on its line: the code point to draw, its face, its pen position, and where it is in the text (without markup).</summary>
public readonly record struct PlacedGlyph(int CodePoint, bool Bold, float X, float Advance, int TextIndex);

/// <summary>A line of laid-out text: a range of <see cref="TextLayout.Glyphs"/>, its width and baseline.</summary>
public readonly record struct TextLine(int Start, int Count, float Width, float Baseline);

/// <summary>
/// Text broken into lines for a font, an em size and a width, in canvas units: glyph pen
/// positions from each line's start and baselines from the top. Lines break at spaces; a word
/// wider than the whole line breaks where it must; "\n" always breaks. Code points the face lacks
/// are replaced by the fallback glyph here, so layout and drawing agree.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(List<PlacedGlyph> glyphs, List<TextLine> lines, float emSize, float lineHeight, bool breaksWords)
    {
        EmSize = emSize;
        BreaksWords = breaksWords;
        Glyphs = glyphs;
        Lines = lines;
        LineHeight = lineHeight;
        Height = lines.Count * lineHeight;
        Width = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
    }

    public IReadOnlyList<PlacedGlyph> Glyphs { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>The em size the text was laid out at.</summary>
    public float EmSize { get; }

    /// <summary>A word wider than the line had to be broken.</summary>
    public bool BreaksWords { get; }

    public float LineHeight { get; }

    public float Width { get; }

    public float Height { get; }

    /// <param name="maxWidth">Wrapping width; <see cref="float.PositiveInfinity"/> keeps each paragraph on one line.</param>
    /// <param name="lineSpacing">Line height as a multiple of the font's own.</param>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, Font font, float size, float maxWidth, float lineSpacing = 1f)
    {
        var builder = new Builder(font, size, maxWidth, lineSpacing);
        var index = 0;
        foreach (var run in runs)
        {
            foreach (var rune in run.Text.EnumerateRunes())
            {
                builder.Add(rune.Value, run.Bold, index);
                index += rune.Utf16SequenceLength;
            }
        }
        return builder.Finish();
    }

    private sealed class Builder(Font font, float size, float maxWidth, float lineSpacing)
    {
        private readonly List<PlacedGlyph> _glyphs = [];
        private readonly List<TextLine> _lines = [];
        private readonly float _lineHeight = NaturalLineHeight(font.Regular, size) * lineSpacing;
        private int _lineStart;
        private int _lastSpace = -1;
        private float _pen;
        private bool _softWrapped;
        private bool _brokeWord;
        private bool _any;

        public void Add(int codePoint, bool bold, int index)
        {
            _any = true;
            switch (codePoint)
            {
                case '\n':
                    EndLine(_glyphs.Count);
                    _softWrapped = false;
                    return;
                case '\r':
                    return;
                case '\t':
                    codePoint = ' ';
                    break;
            }
            var isSpace = codePoint == ' ';
            if (isSpace && _softWrapped && _glyphs.Count == _lineStart) return;

            var face = font.Face(bold);
            var drawn = GlyphSet.Resolve(codePoint, face);
            var advance = face.Advance(drawn) * size;
            if (!isSpace && _pen + advance > maxWidth && _glyphs.Count > _lineStart) Wrap();

            _glyphs.Add(new PlacedGlyph(drawn, bold, _pen, advance, index));
            _pen += advance;
            if (isSpace) _lastSpace = _glyphs.Count - 1;
        }

        public TextLayout Finish()
        {
            if (_any) EndLine(_glyphs.Count);
            return new TextLayout(_glyphs, _lines, size, _any ? _lineHeight : 0, _brokeWord);
        }

        /// <summary>Moves the word being typed to a new line, or breaks the word when it fills the line alone.</summary>
        private void Wrap()
        {
            if (_lastSpace >= _lineStart)
            {
                var carried = _lastSpace + 1;
                var shift = carried < _glyphs.Count ? _glyphs[carried].X : _pen;
                var pen = _pen - shift;
                EndLine(carried);
                for (var i = carried; i < _glyphs.Count; i++) _glyphs[i] = _glyphs[i] with { X = _glyphs[i].X - shift };
                _pen = pen;
            }
            else
            {
                EndLine(_glyphs.Count);
                _brokeWord = true;
            }
            _softWrapped = true;
        }

        /// <summary>Closes the line at glyph <paramref name="end"/>; trailing spaces do not count.</summary>
        private void EndLine(int end)
        {
            var last = end - 1;
            while (last >= _lineStart && _glyphs[last].CodePoint == ' ') last--;
            var count = last - _lineStart + 1;
            var width = count > 0 ? _glyphs[last].X + _glyphs[last].Advance : 0;
            var face = font.Regular;
            var baseline = _lines.Count * _lineHeight
                + (_lineHeight - (face.Ascender - face.Descender) * size / face.UnitsPerEm) / 2
                + face.Ascender * size / face.UnitsPerEm;
            _lines.Add(new TextLine(_lineStart, count, width, baseline));
            _lineStart = end;
            _pen = 0;
            _lastSpace = -1;
        }
    }

    /// <summary>
    /// Where the text from <paramref name="start"/> to <paramref name="end"/> (indices in the text
    /// without markup) lies on each line it reaches: the line, and the left and right of its glyphs
    /// there, from the line's start. Spaces at a line's end are left out.
    /// </summary>
    public IEnumerable<(int Line, float Left, float Right)> Spans(int start, int end)
    {
        for (var l = 0; l < Lines.Count; l++)
        {
            var line = Lines[l];
            float? left = null;
            float right = 0;
            for (var i = line.Start; i < line.Start + line.Count; i++)
            {
                var glyph = Glyphs[i];
                if (glyph.TextIndex < start || glyph.TextIndex >= end) continue;
                left ??= glyph.X;
                right = glyph.X + glyph.Advance;
            }
            if (left is { } x) yield return (l, x, right);
        }
    }

    /// <summary>The width of the widest word (a run of characters between spaces and line breaks) at an em size.</summary>
    public static float WidestWord(IReadOnlyList<TextRun> runs, Font font, float size)
    {
        float widest = 0, word = 0;
        foreach (var run in runs)
        {
            var face = font.Face(run.Bold);
            foreach (var rune in run.Text.EnumerateRunes())
            {
                if (rune.Value is ' ' or '\n' or '\t' or '\r')
                {
                    word = 0;
                    continue;
                }
                word += face.Advance(GlyphSet.Resolve(rune.Value, face)) * size;
                widest = MathF.Max(widest, word);
            }
        }
        return widest;
    }

    /// <summary>Ascender to descender plus the face's line gap, at an em size.</summary>
    public static float NaturalLineHeight(FontFace face, float size) =>
        (face.Ascender - face.Descender + face.LineGap) * size / face.UnitsPerEm;
}
