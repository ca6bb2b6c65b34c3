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
        var sentence = listen.IsReading ? player.Sentence : -1;
        Show(sentence >= 0 && player.Text is { } text ? (text, sentence) : null);
        if (_following && _marked is { } label && IsScrolled(label) && label.MarkedLines() is { Count: > 0 } lines)
            scroll.Reveal(new RectF(lines[0].X, lines[0].Y, lines[0].Width, lines[^1].Bottom - lines[0].Y), MarginLines * label.Layout.LineHeight);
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
        // A sentence is in one label: the labels are read as sentences of their own.
        _marked = start.Label;
        _marked.Mark = (start.Index, start.Index + sentence.Length);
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
