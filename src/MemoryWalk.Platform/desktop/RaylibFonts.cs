using System.Numerics;
using MemoryWalk.Platform.UI;
using Raylib_cs;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// Glyph atlases of our faces at the pixel sizes the canvas draws, rasterised by SkiaSharp
/// (<see cref="GlyphAtlas"/>) and handed to Raylib as ready textures, so Raylib never opens a font
/// file. Each has the code points of <see cref="GlyphSet"/>: the preloaded set, and the pages of
/// every other code point of its face that has been asked for, at any size. A window resize
/// changes the sizes in use, so atlases not drawn with for a while are unloaded.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable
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
    /// The atlas for <paramref name="face"/> whose line (ascender to descender) is
    /// <paramref name="linePixels"/> high, rounded to whole pixels as glyphs are rasterised.
    /// </summary>
    public AtlasTexture Get(FontFace face, float linePixels)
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
                loaded.Atlas.Unload();
            }
            _fonts[key] = loaded = new Loaded(AtlasTexture.Upload(GlyphAtlas.Build(face, size, GlyphSet.CodePointsFor(face, pages ?? []))), pageCount);
        }
        loaded.LastUsed = _frame;
        return loaded.Atlas;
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
            _fonts[key].Atlas.Unload();
            _fonts.Remove(key);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var loaded in _fonts.Values) loaded.Atlas.Unload();
        _fonts.Clear();
    }

    private sealed class Loaded(AtlasTexture atlas, int pageCount)
    {
        public AtlasTexture Atlas { get; } = atlas;

        /// <summary>How many of its face's pages it was rasterised with; pages are only ever added.</summary>
        public int PageCount { get; } = pageCount;

        public int LastUsed { get; set; }
    }

    /// <summary>A glyph atlas on the GPU, drawn glyph by glyph.</summary>
    internal sealed class AtlasTexture(GlyphAtlas atlas, Texture2D texture)
    {
        public static AtlasTexture Upload(GlyphAtlas atlas)
        {
            Texture2D texture;
            fixed (byte* pixels = atlas.Pixels)
            {
                texture = Raylib.LoadTextureFromImage(new Raylib_cs.Image
                {
                    Data = pixels,
                    Width = atlas.Width,
                    Height = atlas.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedGrayAlpha,
                });
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return new AtlasTexture(atlas, texture);
        }

        /// <summary>The glyph with its line box's top-left corner at <paramref name="at"/>, padding and all, at its own size.</summary>
        public void Draw(int codePoint, Vector2 at, Color tint)
        {
            var glyph = atlas.GlyphFor(codePoint);
            if (glyph.Width == 0) return;
            const int pad = GlyphAtlas.Padding;
            var source = new Rectangle(glyph.X - pad, glyph.Y - pad, glyph.Width + 2 * pad, glyph.Height + 2 * pad);
            var target = new Rectangle(at.X + glyph.OffsetX - pad, at.Y + glyph.OffsetY - pad, source.Width, source.Height);
            Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0, tint);
        }

        public void Unload() => Raylib.UnloadTexture(texture);
    }
}
