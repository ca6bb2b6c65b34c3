namespace MemoryWalk.Platform.UI;

/// <summary>A stretch of label text in one weight.</summary>
public readonly record struct TextRun(string Text, bool Bold);

/// <summary>
/// The label markup: <c>&lt;b&gt;…&lt;/b&gt;</c> makes text bold and may nest. A tag without its
/// partner, and any other tag, is ordinary text and shows as typed.
/// </summary>
public static class RichText
{
    private const string Open = "<b>";
    private const string Close = "</b>";

    public static List<TextRun> Parse(string text)
    {
        var tags = MatchedTags(text);
        var runs = new List<TextRun>();
        var depth = 0;
        var start = 0;
        foreach (var (at, isOpen) in tags)
        {
            Append(runs, text[start..at], depth > 0);
            depth += isOpen ? 1 : -1;
            start = at + (isOpen ? Open.Length : Close.Length);
        }
        Append(runs, text[start..], depth > 0);
        return runs;
    }

    /// <summary>Positions of the tags that pair up, in text order; the rest stay text.</summary>
    private static List<(int At, bool IsOpen)> MatchedTags(string text)
    {
        var opens = new Stack<int>();
        var pairs = new List<(int, bool)>();
        for (var i = text.IndexOf('<'); i >= 0; i = text.IndexOf('<', i + 1))
        {
            if (string.CompareOrdinal(text, i, Open, 0, Open.Length) == 0) opens.Push(i);
            else if (string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0 && opens.Count > 0)
            {
                pairs.Add((opens.Pop(), true));
                pairs.Add((i, false));
            }
        }
        pairs.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return pairs;
    }

    private static void Append(List<TextRun> runs, string text, bool bold)
    {
        if (text.Length == 0) return;
        if (runs.Count > 0 && runs[^1].Bold == bold) runs[^1] = runs[^1] with { Text = runs[^1].Text + text };
        else runs.Add(new TextRun(text, bold));
    }
}
