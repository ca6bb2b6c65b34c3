using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// Turns a laid-out canvas into draw commands in window pixels: tree order (parents under their
/// children), colours multiplied by state tints and fade groups, and everything outside the
/// window or a scroll viewport left out.
/// </summary>
public static class CanvasPainter
{
    public static void Paint(Canvas canvas, UiDrawList list)
    {
        var scale = canvas.Scale;
        var window = new RectF(0, 0, canvas.Scene.Screen.Width, canvas.Scene.Screen.Height);
        PaintNode(canvas.Node, list, scale, window, 1f);
    }

    private static void PaintNode(SceneNode node, UiDrawList list, float scale, RectF window, float alpha)
    {
        if (node.GetComponent<FadeGroup>() is { Enabled: true } fade)
        {
            alpha *= fade.Alpha;
            if (alpha <= 0f) return;
        }
        var components = node.Components;
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component is not Graphic { IsActiveAndEnabled: true } graphic || graphic.Rect is not { } rect) continue;
            var color = graphic.Color * graphic.Tint;
            color = color with { A = color.A * alpha };
            if (color.A <= 0f) continue;
            var clip = rect.Clip.Scaled(scale).Intersect(window);
            var bounds = rect.Rect.Scaled(scale);
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            switch (graphic)
            {
                case Image image:
                    if (bounds.Overlaps(clip)) list.Add(new UiDrawCommand(UiDrawKind.Rect, bounds, color, clip, image.CornerRadius * scale, image.Sprite, Outline: image.OutlineWidth * scale));
                    break;
                case RichLabel label:
                    PaintText(label, rect.Rect, color, clip, scale, list);
                    break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveSelf) PaintNode(child, list, scale, window, alpha);
        }
    }

    /// <summary>The marked lines' ground, a little wider than their glyphs, and a bar in the accent colour at the text's left, which shows the place at a glance.</summary>
    private static void PaintMark(RichLabel label, float em, float alpha, RectF clip, float scale, UiDrawList list)
    {
        if (label.Mark is null) return;
        var boxes = label.MarkedLines();
        if (boxes.Count == 0) return;
        var pad = em * 0.15f;
        foreach (var box in boxes)
        {
            var ground = new RectF(box.X - pad, box.Y, box.Width + 2 * pad, box.Height).Scaled(scale);
            if (ground.Overlaps(clip)) list.Add(new UiDrawCommand(UiDrawKind.Rect, ground, Theme.Mark with { A = alpha }, clip));
        }
        var left = label.Rect!.Rect.X;
        var bar = new RectF(left - em * 0.6f, boxes[0].Y, em * 0.15f, boxes[^1].Bottom - boxes[0].Y).Scaled(scale);
        if (bar.Overlaps(clip)) list.Add(new UiDrawCommand(UiDrawKind.Rect, bar, Theme.Accent with { A = alpha }, clip, bar.Width / 2));
    }

    private static void PaintText(RichLabel label, RectF rect, Color color, RectF clip, float scale, UiDrawList list)
    {
        var layout = label.Layout;
        if (layout.Lines.Count == 0) return;
        var (alignX, alignY) = label.Alignment.Fractions();
        var top = rect.Y + (rect.Height - layout.Height) * alignY;
        var font = label.Font;
        var em = layout.EmSize;
        var emPixels = em * scale;
        PaintMark(label, em, color.A, clip, scale, list);
        var glyphs = layout.Glyphs;
        var lines = layout.Lines;
        // By index: a foreach over the interface would box an enumerator for every label every frame.
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var lineTop = (top + line.Baseline - layout.LineHeight) * scale;
            var lineBottom = (top + line.Baseline + layout.LineHeight) * scale;
            if (lineBottom < clip.Y || lineTop > clip.Bottom) continue;
            var left = rect.X + (rect.Width - line.Width) * alignX;
            var baseline = top + line.Baseline;
            for (var i = line.Start; i < line.Start + line.Count; i++)
            {
                var glyph = glyphs[i];
                if (glyph.CodePoint is ' ' or 0xA0) continue;
                var face = font.Face(glyph.Bold);
                var boxTop = baseline - (float)face.Ascender / face.UnitsPerEm * em;
                var at = new RectF((left + glyph.X) * scale, boxTop * scale, glyph.Advance * scale, emPixels * face.LineHeightPerEm);
                if (at.Right < clip.X || at.X > clip.Right) continue;
                list.Add(new UiDrawCommand(UiDrawKind.Glyph, at, color, clip, Face: face, CodePoint: glyph.CodePoint, EmPixels: emPixels));
            }
        }
    }
}
