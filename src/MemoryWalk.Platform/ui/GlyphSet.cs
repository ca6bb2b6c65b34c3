namespace MemoryWalk.Platform.UI;

/// <summary>
/// Which code points a font is rasterised with. Every font starts with the set the content uses
/// (Basic Latin, Latin-1, Latin Extended-A, the typographic quotes, dashes and ellipsis of General
/// Punctuation, the euro and trade mark signs and the replacement character); any other code point
/// the face has is loaded with its page, the aligned run of <see cref="PageSize"/> code points
/// around it, when text first asks for it, so the first letter of a script brings its neighbours.
/// Text layout maps what the face lacks to a fallback glyph, so what is measured is what is drawn.
/// </summary>
public static class GlyphSet
{
    public const int Replacement = 0xFFFD;

    public const int PageSize = 128;

    private static readonly HashSet<int> Members = [.. Build()];

    /// <summary>The code points every font is loaded with, ascending.</summary>
    public static int[] CodePoints { get; } = [.. Members.Order()];

    public static bool IsPreloaded(int codePoint) => Members.Contains(codePoint);

    public static int PageOf(int codePoint) => codePoint / PageSize;

    /// <summary>The code point to measure and draw for <paramref name="codePoint"/> in <paramref name="face"/>.</summary>
    public static int Resolve(int codePoint, FontFace face)
    {
        if (face.HasGlyph(codePoint)) return codePoint;
        return face.HasGlyph(Replacement) ? Replacement : '?';
    }

    /// <summary>The preloaded set and every code point of <paramref name="pages"/> that the face has, ascending.</summary>
    public static int[] CodePointsFor(FontFace face, IReadOnlyCollection<int> pages)
    {
        if (pages.Count == 0) return CodePoints;
        var codePoints = new SortedSet<int>(Members);
        foreach (var page in pages)
        {
            for (var c = page * PageSize; c < (page + 1) * PageSize; c++)
            {
                if (face.HasGlyph(c)) codePoints.Add(c);
            }
        }
        return [.. codePoints];
    }

    private static IEnumerable<int> Build()
    {
        for (var c = 0x20; c <= 0x7E; c++) yield return c;
        for (var c = 0xA0; c <= 0x17F; c++) yield return c;
        for (var c = 0x2010; c <= 0x2027; c++) yield return c;
        for (var c = 0x2030; c <= 0x203A; c++) yield return c;
        yield return 0x20AC;
        yield return 0x2122;
        yield return Replacement;
    }
}
