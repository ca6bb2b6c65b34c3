using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// Text's first run, off the window's thread while the window opens. The first atlas of each face
/// pays for the rasteriser's start and the face's first outlines, and the runtime compiles the
/// layout's, the painter's and the atlases' collections of our own value types the first time
/// they are used (code compiled ahead of time cannot hold them): milliseconds each, which would
/// otherwise land in the first frame that shows text. Nothing of it is kept.
/// </summary>
public static class TextWarmUp
{
    public static void Run(Font font)
    {
        GlyphAtlas.Build(font.Regular, 16, GlyphSet.CodePoints);
        if (font.Bold != font.Regular) GlyphAtlas.Build(font.Bold, 16, GlyphSet.CodePoints);

        var host = new HeadlessHost(new Scene(new Log()));
        var canvas = Widgets.Canvas(host.Scene);
        var label = Widgets.Label(canvas.Node, "Text", "A <b>first</b> paragraph, long enough to wrap onto a second line of text.");
        label.Font = font;
        label.Node.Rect().Stretch();
        host.Frame();
        var digest = new FrameDigest();
        var frame = new CanvasFrame();
        frame.Gather(host.Scene, ref digest);
        RaylibFonts.CompileCollections(frame);
    }
}
