using MemoryWalk.Platform.UI;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// Raylib fonts rasterised from our faces' files at the pixel sizes the canvas draws, each with
/// every code point of <see cref="GlyphSet"/>. A window resize changes the sizes in use, so fonts
/// not drawn with for a while are unloaded.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    private const int UnusedFramesBeforeUnload = 120;

    private readonly Dictionary<(string Path, int Size), Loaded> _fonts = [];
    private readonly List<(string, int)> _stale = [];
    private int _frame;

    /// <summary>
    /// The font for <paramref name="face"/> whose line (ascender to descender) is
    /// <paramref name="linePixels"/> high, rounded to whole pixels as the rasteriser wants.
    /// </summary>
    public (Font Font, int Size) Get(FontFace face, float linePixels)
    {
        var size = Math.Max(1, (int)MathF.Round(linePixels));
        if (!_fonts.TryGetValue((face.Path, size), out var loaded))
        {
            // Accented capitals reach above the line box; raylib warns about each one at every
            // load although they draw whole.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var font = Raylib.LoadFontEx(face.Path, size, GlyphSet.CodePoints, GlyphSet.CodePoints.Length);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[(face.Path, size)] = loaded = new Loaded(font);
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

    private sealed class Loaded(Font font)
    {
        public Font Font { get; } = font;

        public int LastUsed { get; set; }
    }
}
