using MemoryWalk.Platform.UI;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// Raylib fonts rasterised from our faces' files at the pixel sizes the canvas draws, each with
/// the code points of <see cref="GlyphSet"/>: the preloaded set, and the pages of every other code
/// point of its face that has been asked for, at any size. A window resize changes the sizes in
/// use, so fonts not drawn with for a while are unloaded.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    private const int UnusedFramesBeforeUnload = 120;

    private readonly Dictionary<(string Path, int Size), Loaded> _fonts = [];
    private readonly Dictionary<string, HashSet<int>> _pages = [];
    private readonly List<(string, int)> _stale = [];
    private int _frame;

    /// <summary>
    /// Notes that <paramref name="codePoint"/> is to be drawn in <paramref name="face"/>: when it is
    /// beyond the preloaded set, its page joins the face's fonts at their next <see cref="Get"/>.
    /// Noting a whole frame's text first costs one reload however many new pages it brings.
    /// </summary>
    public void Require(FontFace face, int codePoint)
    {
        if (GlyphSet.IsPreloaded(codePoint)) return;
        if (!_pages.TryGetValue(face.Path, out var pages)) _pages[face.Path] = pages = [];
        pages.Add(GlyphSet.PageOf(codePoint));
    }

    /// <summary>
    /// The font for <paramref name="face"/> whose line (ascender to descender) is
    /// <paramref name="linePixels"/> high, rounded to whole pixels as the rasteriser wants.
    /// </summary>
    public (Font Font, int Size) Get(FontFace face, float linePixels)
    {
        var size = Math.Max(1, (int)MathF.Round(linePixels));
        var pages = _pages.GetValueOrDefault(face.Path);
        var pageCount = pages?.Count ?? 0;
        var key = (face.Path, size);
        if (!_fonts.TryGetValue(key, out var loaded) || loaded.PageCount != pageCount)
        {
            if (loaded is not null)
            {
                // Glyphs from the old atlas may still wait in the batch.
                Rlgl.DrawRenderBatchActive();
                Raylib.UnloadFont(loaded.Font);
            }
            _fonts[key] = loaded = new Loaded(Load(face, size, pages ?? []), pageCount);
        }
        loaded.LastUsed = _frame;
        return (loaded.Font, size);
    }

    public void EndFrame()
    {
        _frame++;
        foreach (var (key, loaded) in _fonts)
        {
            if (_frame - loaded.LastUsed > UnusedFramesBeforeUnload) _stale.Add(key);
        }
        foreach (var key in _stale)
        {
            Raylib.UnloadFont(_fonts[key].Font);
            _fonts.Remove(key);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var loaded in _fonts.Values) Raylib.UnloadFont(loaded.Font);
        _fonts.Clear();
    }

    private static Font Load(FontFace face, int size, IEnumerable<int> pages)
    {
        var codePoints = GlyphSet.CodePointsFor(face, pages);
        // Accented capitals reach above the line box; raylib warns about each one at every
        // load although they draw whole.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontEx(face.Path, size, codePoints, codePoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private sealed class Loaded(Font font, int pageCount)
    {
        public Font Font { get; } = font;

        /// <summary>How many of its face's pages it was rasterised with; pages are only ever added.</summary>
        public int PageCount { get; } = pageCount;

        public int LastUsed { get; set; }
    }
}
