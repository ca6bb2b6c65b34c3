using System.Numerics;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;
using static MemoryWalk.Platform.Tests.Desktop.Frames;

namespace MemoryWalk.Platform.Tests.Desktop;

/// <summary>Letters beyond the Latin ones the fonts are first loaded with, drawn in a real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class GlyphWindowTests(WindowFixture window)
{
    private const float Cell = 180;

    private readonly Scene _scene = new(new Log(new LogCapture()));

    [WindowFact]
    public void Cyrillic_letters_draw_as_their_own_glyphs_not_as_the_replacement_box()
    {
        // One letter to a cell, each cell on whole pixels, so equal glyphs give equal pixels.
        const string word = "Привет";
        var cells = word.Select(c => c.ToString()).Append(char.ConvertFromUtf32(GlyphSet.Replacement)).ToList();
        var canvas = Widgets.Canvas(_scene);
        Widgets.Image(canvas.Node, "Background", Theme.Surface).Node.Rect().Stretch();
        var labels = cells.Select((text, i) =>
        {
            var label = Widgets.Label(canvas.Node, "Letter" + i, text, 120);
            label.WordWrap = false;
            label.Node.Rect().Place(Vector2.Zero, new Vector2(i % 5 * Cell, i / 5 * Cell), new Vector2(Cell, Cell));
            return label;
        }).ToList();

        var frame = Draw();

        var masks = labels.Select(l => InkMask(frame, l.Node.Rect().ScreenRect)).ToList();
        for (var i = 0; i < masks.Count; i++)
        {
            Assert.True(masks[i].Count(inked => inked) > 20, $"\"{cells[i]}\" left no ink");
            for (var j = 0; j < i; j++)
            {
                var differing = masks[i].Zip(masks[j]).Count(p => p.First != p.Second);
                Assert.True(differing > 20, $"\"{cells[i]}\" and \"{cells[j]}\" draw alike ({differing} pixels differ)");
            }
        }
    }

    [WindowFact]
    public void TextAtSeveralNewSizesInOneFrameDrawsEachAtItsOwnSize()
    {
        // The atlases of one frame are made side by side: each size must draw with its own.
        float[] sizes = [30, 60, 120];
        var canvas = Widgets.Canvas(_scene);
        Widgets.Image(canvas.Node, "Background", Theme.Surface).Node.Rect().Stretch();
        var labels = sizes.Select((size, i) =>
        {
            var label = Widgets.Label(canvas.Node, "Size" + i, "M", size);
            label.WordWrap = false;
            label.Node.Rect().Place(Vector2.Zero, new Vector2(i * Cell, 0), new Vector2(Cell, Cell));
            return label;
        }).ToList();

        var frame = Draw();

        var ink = labels.Select(l => InkMask(frame, l.Node.Rect().ScreenRect).Count(inked => inked)).ToList();
        // Area goes with the square of the size: twice the size, about four times the ink.
        for (var i = 1; i < ink.Count; i++) Assert.InRange((double)ink[i] / ink[i - 1], 3, 5.5);
    }

    private Texture2D Draw() => window.OnWindow(host =>
    {
        using var canvases = new CanvasRenderer();
        host.AddOverlay(canvases);
        host.Run(_scene, 2);
        host.RemoveOverlay(canvases);
        return host.LastFrame!;
    });

    /// <summary>Which pixels of <paramref name="area"/> differ clearly from the surface colour, row by row.</summary>
    private static bool[] InkMask(Texture2D frame, RectF area)
    {
        var background = Rgb(Theme.Surface);
        var (left, top) = ((int)MathF.Round(area.X), (int)MathF.Round(area.Y));
        var (width, height) = ((int)area.Width, (int)area.Height);
        var mask = new bool[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++) mask[y * width + x] = !Near(Rgb(frame, left + x, top + y), background, 60);
        }
        return mask;
    }
}
