namespace MemoryWalk.Platform.Device;

/// <summary>One sentence of a text read aloud: where it is in the text as shown (without markup), and its words as read.</summary>
public readonly record struct SpokenSentence(int Start, int Length, string Words)
{
    public int End => Start + Length;
}

/// <summary>
/// A text's sentences, as they are read one by one and marked while heard. A sentence ends at a
/// line break, or at ".", "!", "?" or "…" before a space and a word that does not begin in
/// lower case; a full stop after an abbreviation ("S. Domingos", "Fr. Francisco", "c. 1550") or
/// an initial ("Charles R. Boxer") ends none, while a king's or a century's numeral ("Manuel I.",
/// "século XVI.") ends one. Where it is unsure it does not split: a false split would put a
/// sentence's pause and fall into the middle of one.
/// </summary>
public static class SpeechSentences
{
    /// <summary>Abbreviations of titles and references in English and Portuguese, lower case, without their full stop.</summary>
    private static readonly HashSet<string> Abbreviations =
    [
        "c", "ca", "cf", "p", "pp", "n", "v", "s", "f", "fl", "vol", "ed", "fig", "cap",
        "dr", "dra", "drs", "fr", "sr", "sra", "srs", "sto", "sta", "st", "pe", "mr", "mrs", "ms", "prof", "rev", "jr",
        "séc", "sécs", "sec", "gen", "col", "capt", "gov", "av",
    ];

    /// <summary>Single letters that, after a word, are a numeral ("D. Manuel I.") or the pronoun, not an initial.</summary>
    private const string Numerals = "IVX";

    private const string Ends = ".!?…";

    /// <summary>What may close a sentence after its stop: quotes and brackets.</summary>
    private const string Closers = "\"'”’»)]";

    /// <summary>The sentences of <paramref name="text"/> (with its markup) that have words to read, in order.</summary>
    public static List<SpokenSentence> Of(string text)
    {
        var shown = SpeechText.Shown(text);
        var sentences = new List<SpokenSentence>();
        var start = 0;
        for (var i = 0; i < shown.Length; i++)
        {
            var c = shown[i];
            if (c == '\n')
            {
                Add(sentences, shown, start, i);
                start = i + 1;
                continue;
            }
            if (!Ends.Contains(c)) continue;
            var end = i + 1;
            while (end < shown.Length && (Ends.Contains(shown[end]) || Closers.Contains(shown[end]))) end++;
            // "3.5", "n.º", "e.g.": a stop within a word.
            var within = end < shown.Length && !char.IsWhiteSpace(shown[end]);
            var abbreviated = c == '.' && end == i + 1 && IsAbbreviation(shown, i);
            if (!within && !abbreviated && StartsSentence(shown, end))
            {
                Add(sentences, shown, start, end);
                start = end;
            }
            i = end - 1;
        }
        Add(sentences, shown, start, shown.Length);
        return sentences;
    }

    private static void Add(List<SpokenSentence> sentences, string shown, int start, int end)
    {
        while (start < end && char.IsWhiteSpace(shown[start])) start++;
        while (end > start && char.IsWhiteSpace(shown[end - 1])) end--;
        if (end == start) return;
        var words = SpeechText.Words(shown[start..end]);
        if (words.Length > 0) sentences.Add(new SpokenSentence(start, end - start, words));
    }

    /// <summary>The next word, past spaces, begins a sentence: anything but a lower-case letter, or the text's end.</summary>
    private static bool StartsSentence(string shown, int at)
    {
        while (at < shown.Length && char.IsWhiteSpace(shown[at]) && shown[at] != '\n') at++;
        return at >= shown.Length || !char.IsLower(shown[at]);
    }

    /// <summary>The word before the full stop at <paramref name="dot"/> is an abbreviation or an initial.</summary>
    private static bool IsAbbreviation(string shown, int dot)
    {
        var start = WordStart(shown, dot);
        var word = shown[start..dot];
        if (word.Length == 0) return false;
        // "a.C.", "U.S.": the last of letters joined by stops.
        if (start > 0 && shown[start - 1] == '.') return true;
        if (word.Length > 1 || char.IsLower(word[0])) return Abbreviations.Contains(word.ToLowerInvariant());
        if (!Numerals.Contains(word[0])) return true;
        var before = start;
        while (before > 0 && shown[before - 1] == ' ') before--;
        return before - WordStart(shown, before) < 2;
    }

    private static int WordStart(string shown, int end)
    {
        var start = end;
        while (start > 0 && char.IsLetter(shown[start - 1])) start--;
        return start;
    }
}
