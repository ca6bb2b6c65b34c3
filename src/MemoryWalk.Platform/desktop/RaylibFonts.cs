using System.Numerics;
using MemoryWalk.Platform.UI;
using Raylib_cs;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// Glyph atlases of our faces at the pixel sizes the canvas draws, rasterised by SkiaSharp
/// (<see cref="GlyphAtlas"/>) and handed to Raylib as ready textures, so Raylib never opens a font
/// file. Each has the code points of <see cref="GlyphSet"/>: the preloaded set, and the pages of
/// every other code point of its face that has been asked for, at any size. The atlases a frame
/// lacks are rasterised side by side on workers from the moment its text is known, and only
/// uploaded on the window's thread when drawn with: a screen that opens with text at new sizes
/// waits for the slowest of them, not for them all in turn. A window resize changes the sizes in
/// use, so atlases not drawn with for a while are unloaded.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable
{
    private const int UnusedFramesBeforeUnload = 120;

    private readonly Dictionary<(string Path, int Size), Loaded> _fonts = [];
    private readonly Dictionary<string, HashSet<int>> _pages = [];
    private readonly Dictionary<(string Path, int Size), Building> _building = [];
    private readonly List<(FontFace Face, int Size)> _wanted = [];
    private readonly List<(string, int)> _stale = [];
    private int _frame;

    // The atlas the frame's last glyph was drawn with: a run of text draws with one.
    private FontFace? _lastFace;
    private int _lastSize;
    private AtlasTexture? _last;

    /// <summary>
    /// Notes the glyphs the lists will draw: code points beyond the preloaded set bring their pages
    /// into their face's atlases (one reload however many pages a frame brings), and every atlas
    /// the lists need that is not loaded starts being rasterised on a worker.
    /// </summary>
    public void Prepare(CanvasFrame frame)
    {
        _wanted.Clear();
        for (var i = 0; i < frame.Count; i++)
        {
            FontFace? face = null;
            var size = 0;
            foreach (ref readonly var command in frame[i].AsSpan())
            {
                if (command.Kind != UiDrawKind.Glyph) continue;
                Require(command.Face!, command.CodePoint);
                var commandSize = SizeOf(command.EmPixels * command.Face!.LineHeightPerEm);
                if (ReferenceEquals(command.Face, face) && commandSize == size) continue;
                (face, size) = (command.Face, commandSize);
                if (!_wanted.Contains((face!, size))) _wanted.Add((face!, size));
            }
        }
        // What the frame no longer asks for is not waited for.
        foreach (var key in _building.Keys)
        {
            if (!IsWanted(key)) _building.Remove(key);
        }
        foreach (var (face, size) in _wanted)
        {
            var key = (face.Path, size);
            var pageCount = PageCount(face);
            if (_fonts.TryGetValue(key, out var loaded) && loaded.PageCount == pageCount) continue;
            if (_building.TryGetValue(key, out var building) && building.PageCount == pageCount) continue;
            _building[key] = new Building(Build(face, size, _pages.GetValueOrDefault(face.Path)?.ToArray() ?? []), pageCount);
        }
    }

    // Apart, so the closure is made for an atlas to build, not for every atlas the frame uses.
    private static Task<GlyphAtlas> Build(FontFace face, int size, int[] pages) =>
        Task.Run(() => GlyphAtlas.Build(face, size, GlyphSet.CodePointsFor(face, pages)));

    /// <summary>
    /// The atlas for <paramref name="face"/> whose line (ascender to descender) is
    /// <paramref name="linePixels"/> high, rounded to whole pixels as glyphs are rasterised.
    /// </summary>
    public AtlasTexture Get(FontFace face, float linePixels)
    {
        var size = SizeOf(linePixels);
        if (ReferenceEquals(face, _lastFace) && size == _lastSize) return _last!;
        var pageCount = PageCount(face);
        var key = (face.Path, size);
        if (!_fonts.TryGetValue(key, out var loaded) || loaded.PageCount != pageCount)
        {
            if (loaded is not null)
            {
                // Glyphs from the old atlas may still wait in the batch.
                Rlgl.DrawRenderBatchActive();
                loaded.Atlas.Unload();
            }
            var atlas = _building.Remove(key, out var building) && building.PageCount == pageCount
                ? building.Atlas.GetAwaiter().GetResult()
                : GlyphAtlas.Build(face, size, GlyphSet.CodePointsFor(face, _pages.GetValueOrDefault(face.Path) ?? []));
            _fonts[key] = loaded = new Loaded(AtlasTexture.Upload(atlas), pageCount);
        }
        loaded.LastUsed = _frame;
        (_lastFace, _lastSize, _last) = (face, size, loaded.Atlas);
        return loaded.Atlas;
    }

    /// <summary>
    /// Uses each collection <see cref="Prepare"/>, <see cref="Get"/> and <see cref="EndFrame"/> use, once,
    /// on <paramref name="frame"/>'s text and off the window's thread (see <see cref="TextWarmUp"/>).
    /// </summary>
    internal static void CompileCollections(CanvasFrame frame)
    {
        // Keyed alike, so these share the compiled code of the atlases' own dictionaries.
        var atlases = new Dictionary<(string Path, int Size), object>();
        var wanted = new List<(FontFace Face, int Size)>();
        var stale = new List<(string, int)>();
        foreach (ref readonly var command in frame[0].AsSpan())
        {
            if (command.Face is { } face && !wanted.Contains((face, 0))) wanted.Add((face, 0));
        }
        foreach (var (face, size) in wanted)
        {
            if (!atlases.TryGetValue((face.Path, size), out _)) atlases[(face.Path, size)] = face;
        }
        foreach (var key in atlases.Keys) stale.Add(key);
        foreach (var (key, _) in atlases) atlases.Remove(key, out _);
        foreach (var key in stale) atlases.Remove(key);
        foreach (var _ in atlases.Values) { }
        atlases.Clear();
    }

    private static int SizeOf(float linePixels) => Math.Max(1, (int)MathF.Round(linePixels));

    private bool IsWanted((string Path, int Size) key)
    {
        foreach (var (face, size) in _wanted)
        {
            if (face.Path == key.Path && size == key.Size) return true;
        }
        return false;
    }

    private int PageCount(FontFace face) => _pages.GetValueOrDefault(face.Path)?.Count ?? 0;

    private void Require(FontFace face, int codePoint)
    {
        if (GlyphSet.IsPreloaded(codePoint)) return;
        if (!_pages.TryGetValue(face.Path, out var pages)) _pages[face.Path] = pages = [];
        // The face's atlases are rasterised anew with the page.
        if (pages.Add(GlyphSet.PageOf(codePoint))) _lastFace = null;
    }

    public void EndFrame()
    {
        _frame++;
        // The first glyph of each atlas in a frame marks it used.
        _lastFace = null;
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
        _lastFace = null;
    }

    /// <summary>An atlas being rasterised on a worker, with how many of its face's pages it holds.</summary>
    private sealed record Building(Task<GlyphAtlas> Atlas, int PageCount);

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
