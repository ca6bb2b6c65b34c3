using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.Tests.Desktop;
using MemoryWalk.Platform.UI;
using MemoryWalk.Scenes;
using static MemoryWalk.Platform.Tests.Desktop.Frames;

namespace MemoryWalk.Tests.Scenes;

[Collection(WindowCollection.Name)]
public sealed class GalleryWindowTests(WindowFixture window)
{
    private readonly Scene _scene = new(new Log(new LogCapture()));

    [WindowFact]
    public void The_accented_paragraph_draws_its_glyphs_and_their_accents()
    {
        GalleryScene.Build(_scene);
        var body = _scene.Root.FindDescendant("Body")!.GetComponent<RichLabel>()!;

        var frame = Draw();

        var scale = body.Node.Rect().Canvas!.Scale;
        var visible = body.Node.Rect().Rect.Intersect(body.Node.Rect().Clip).Scaled(scale);
        Assert.True(visible.Height > 20, $"the paragraph is not on screen ({visible})");
        var inked = Ink(frame, visible);
        Assert.True(inked > 0.04f, $"only {inked:P1} of the paragraph's visible rect differs from its background");

        // Above the x-height a plain 'a' leaves the background alone and the tilde of 'ã' does not.
        var tilde = Ink(frame, AboveXHeight(body, 'ã', scale));
        var plain = Ink(frame, AboveXHeight(body, 'a', scale));
        Assert.True(tilde > 0.2f && plain < 0.05f, $"above the x-height 'ã' has {tilde:P1} ink, plain 'a' {plain:P1}");
    }

    private Texture2D Draw() => window.OnWindow(host =>
    {
        using var canvases = new CanvasRenderer();
        host.AddOverlay(canvases);
        host.Run(_scene, 3);
        host.RemoveOverlay(canvases);
        return host.LastFrame!;
    });

    /// <summary>The share of pixels in <paramref name="area"/> that differ clearly from the scroll view's surface.</summary>
    private static float Ink(Texture2D frame, RectF area)
    {
        var background = Rgb(Theme.Surface);
        int inked = 0, total = 0;
        for (var y = (int)area.Y; y < (int)area.Bottom; y++)
        {
            for (var x = (int)area.X; x < (int)area.Right; x++)
            {
                total++;
                if (!Near(Rgb(frame, x, y), background, 40)) inked++;
            }
        }
        return total == 0 ? 0 : (float)inked / total;
    }

    /// <summary>
    /// The band between the x-height and the top of the accents over the first regular-weight
    /// <paramref name="c"/> of the paragraph's first line, in window pixels.
    /// </summary>
    private static RectF AboveXHeight(RichLabel label, char c, float scale)
    {
        var layout = label.Layout;
        var line = layout.Lines[0];
        var glyph = layout.Glyphs.Skip(line.Start).Take(line.Count).First(g => g.CodePoint == c && !g.Bold);
        var rect = label.Node.Rect().Rect;
        var baseline = rect.Y + line.Baseline;
        var em = label.FontSize;
        return new RectF(rect.X + glyph.X, baseline - 0.8f * em, glyph.Advance, 0.18f * em).Scaled(scale);
    }
}
