namespace MemoryWalk.Platform.UI;

/// <summary>
/// The code points every font is loaded with: Basic Latin, Latin-1, Latin Extended-A, the
/// typographic quotes, dashes and ellipsis of General Punctuation, the euro sign and the
/// replacement character. Text layout maps anything else to a fallback glyph, so what is measured
/// is always what the rasterised font can draw.
/// </summary>
public static class GlyphSet
{
    public const int Replacement = 0xFFFD;

    private static readonly HashSet<int> Members = [.. Build()];

    /// <summary>Every code point to rasterise, ascending.</summary>
    public static int[] CodePoints { get; } = [.. Members.Order()];

    /// <summary>The code point to measure and draw for <paramref name="codePoint"/> in <paramref name="face"/>.</summary>
    public static int Resolve(int codePoint, FontFace face)
    {
        if (Members.Contains(codePoint) && face.HasGlyph(codePoint)) return codePoint;
        return face.HasGlyph(Replacement) ? Replacement : '?';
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
