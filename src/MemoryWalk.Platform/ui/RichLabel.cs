using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// A text label: text with <c>&lt;b&gt;</c> markup (see <see cref="RichText"/>), a font, an em size
/// in canvas units, a colour and an alignment, wrapped to its rect's width when
/// <see cref="WordWrap"/> is on. The laid-out text is cached and only redone when the text, font,
/// size, spacing or width changes. The size is scaled by the screen's text scale here, so every
/// label follows the reader's text size. A disabled label is not drawn but keeps its place in layouts.
/// A stretch of it can be marked (<see cref="Mark"/>): the sentence being read aloud.
/// </summary>
public sealed class RichLabel : Graphic
{
    private string _text = "";
    private Font? _font;
    private List<TextRun>? _runs;
    private TextLayout? _layout;
    private LayoutKey _layoutKey;
    // Found once: walking up to the scene for every layout would cost more than the layout's cache saves.
    private Screen? _screen;

    public RichLabel()
    {
        Color = Theme.Ink;
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _runs = null;
        }
    }

    /// <summary>The label's font; <see cref="UI.Font.Default"/> unless one is set.</summary>
    public Font Font
    {
        get => _font ??= Font.Default;
        set => _font = value;
    }

    /// <summary>Em size in canvas units, at a text scale of 1.</summary>
    public float FontSize { get; set; } = Theme.BodySize;

    /// <summary><see cref="FontSize"/> times the screen's text scale.</summary>
    private float ScaledFontSize => FontSize * ((_screen ??= Node?.Scene?.Screen)?.TextScale ?? 1f);

    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    public bool WordWrap { get; set; } = true;

    /// <summary>
    /// The text is laid out smaller where it would not fit its rect's width otherwise: a label that
    /// does not wrap when its line is wider (a button's words), one that wraps when a single word
    /// is wider than the line, so that no word is ever broken (a heading at a large text size).
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>Line height as a multiple of the font's natural one.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>
    /// A stretch of the text to mark, from Start up to End, as indices in the text without its
    /// markup; null for none. Its lines are drawn on <see cref="Theme.Mark"/> with a bar beside them.
    /// </summary>
    public (int Start, int End)? Mark { get; set; }

    /// <summary>The marked lines' boxes, in canvas units, as the label is laid out now: one a line, the line's full height; none without a mark.</summary>
    public List<RectF> MarkedLines()
    {
        var boxes = new List<RectF>();
        if (Mark is not { } mark || Rect is not { } uiRect) return boxes;
        var rect = uiRect.Rect;
        var layout = Layout;
        var (alignX, alignY) = Alignment.Fractions();
        var top = rect.Y + (rect.Height - layout.Height) * alignY;
        foreach (var (line, left, right) in layout.Spans(mark.Start, mark.End))
        {
            var x = rect.X + (rect.Width - layout.Lines[line].Width) * alignX;
            boxes.Add(new RectF(x + left, top + line * layout.LineHeight, right - left, layout.LineHeight));
        }
        return boxes;
    }

    /// <summary>The text as runs of one weight each.</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= RichText.Parse(_text);

    /// <summary>The text laid out for the label's current rect.</summary>
    public TextLayout Layout => LayoutFor(Rect?.Rect.Width ?? float.PositiveInfinity);

    /// <summary>Height of the text wrapped at <paramref name="width"/>.</summary>
    public float PreferredHeight(float width) => LayoutFor(width).Height;

    /// <summary>Lays the text out again now, for the current rect, whatever the cache holds.</summary>
    public void ForceRegenerate()
    {
        _runs = null;
        _layout = null;
        _ = Layout;
    }

    public TextLayout LayoutFor(float width)
    {
        var key = new LayoutKey(_text, Font, ScaledFontSize, WordWrap || ShrinkToFit ? width : float.PositiveInfinity, LineSpacing);
        if (_layout is null || !key.Equals(_layoutKey))
        {
            var wrap = WordWrap ? key.Width : float.PositiveInfinity;
            _layout = TextLayout.Build(Runs, key.Font, key.Size, wrap, key.LineSpacing);
            if (ShrinkToFit && width > 0 && float.IsFinite(width) && (WordWrap ? _layout.BreaksWords : _layout.Width > width))
            {
                var widest = WordWrap ? TextLayout.WidestWord(Runs, key.Font, key.Size) : _layout.Width;
                // A hair under the exact factor, so rounding cannot leave it a fraction too wide.
                _layout = TextLayout.Build(Runs, key.Font, key.Size * width / widest * 0.999f, wrap, key.LineSpacing);
            }
            _layoutKey = key;
        }
        return _layout;
    }

    private readonly record struct LayoutKey(string Text, Font Font, float Size, float Width, float LineSpacing);
}
