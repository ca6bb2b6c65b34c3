using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Flow;

/// <summary>
/// While a screen's text is read aloud, marks the sentence being heard in the label that shows it
/// and keeps it in view in the screen's scroll view. A visitor who scrolls the text by hand is
/// left to it until the next sentence begins; when the reading stops or ends, the mark goes.
/// </summary>
public sealed class ReadAlong : Component
{
    public ListenControl listen = null!;
    public ScrollView scroll = null!;

    /// <summary>Lines of room kept below the marked sentence (and above it), so what follows is in view too.</summary>
    private const float MarginLines = 1.5f;

    private (string Text, int Sentence)? _shown;
    private RichLabel? _marked;
    private bool _following;

    protected override void OnCreated() => scroll.ScrolledByVisitor += LeaveToVisitor;

    protected override void OnDestroyed() => scroll.ScrolledByVisitor -= LeaveToVisitor;

    protected override void OnBecameInactive() => Show(null);

    // Before the canvas lays out, which it does after all updates: the mark and the scroll show in the same frame.
    protected override void OnEveryFrame()
    {
        var player = listen.player;
        // A text changed under the reading (another language chosen) no longer has its sentences where the reading has them.
        var sentence = listen.IsReading && player.Sentence >= 0 && player.Text == listen.Text ? player.Sentence : -1;
        Show(sentence >= 0 && player.Text is { } text ? (text, sentence) : null);
        if (_following && _marked is { } label && IsScrolled(label) && label.MarkedLines() is { Count: > 0 } lines) Reveal(lines, label.Layout.LineHeight, player.SentenceProgress);
    }

    /// <summary>The sentence in view; of one taller than the view, the lines around the one being read, as far as the time into it tells.</summary>
    private void Reveal(List<RectF> lines, float lineHeight, double progress)
    {
        var margin = MarginLines * lineHeight;
        var (first, last) = (0, lines.Count - 1);
        if (lines[last].Bottom - lines[first].Y + 2 * margin > scroll.Node.Rect().Rect.Height)
        {
            var reading = Math.Clamp((int)(progress * lines.Count), 0, last);
            (first, last) = (Math.Max(0, reading - 1), Math.Min(last, reading + 1));
        }
        scroll.Reveal(new RectF(lines[first].X, lines[first].Y, lines[first].Width, lines[last].Bottom - lines[first].Y), margin);
    }

    private void LeaveToVisitor() => _following = false;

    private void Show((string Text, int Sentence)? shown)
    {
        if (shown == _shown) return;
        _shown = shown;
        _following = true;
        if (_marked is not null) _marked.Mark = null;
        _marked = null;
        if (shown is not { } s) return;
        var sentence = listen.player.Sentences[s.Sentence];
        if (listen.LabelAt(sentence.Start) is not { } start) return;
        // A sentence is in one label, the labels being read as sentences of their own; the stop that ends a label's is not its own.
        _marked = start.Label;
        _marked.Mark = (start.Index, Math.Min(start.Index + sentence.Length, SpeechText.Shown(_marked.Text).Length));
    }

    private bool IsScrolled(RichLabel label)
    {
        for (var node = label.Node; node is not null; node = node.Parent)
        {
            if (node == scroll.Node) return true;
        }
        return false;
    }
}
