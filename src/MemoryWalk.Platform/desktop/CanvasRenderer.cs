using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;
using Raylib_cs;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// Draws the scene's canvases over the 3D pass: lays each one out and paints it into a draw list
/// (<see cref="CanvasFrame"/>), then hands the lists to Raylib (scissor rectangles for scroll viewports, rounded rectangles, sprites
/// and glyphs placed where the managed text layout put them).
/// </summary>
public sealed class CanvasRenderer : IOverlayRenderer, IDisposable
{
    private readonly CanvasFrame _frame = new();
    private readonly RaylibFonts _fonts = new();
    private readonly GpuTextures _textures = new();

    public void Gather(Scene scene, ref FrameDigest digest)
    {
        _frame.Gather(scene, ref digest);
        _fonts.Prepare(_frame);
        // Uploads put off by the last drawn frame still have to show.
        if (_textures.Waiting) digest.MustDraw = true;
    }

    public void Draw(Scene scene)
    {
        _textures.BeginFrame();
        for (var i = 0; i < _frame.Count; i++) Execute(_frame[i], scene.Screen);
        _fonts.EndFrame();
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }

    private void Execute(UiDrawList list, Screen screen)
    {
        var window = new RectF(0, 0, screen.Width, screen.Height);
        var clip = window;
        foreach (ref readonly var command in list.AsSpan())
        {
            if (command.Clip != clip)
            {
                if (clip != window) Raylib.EndScissorMode();
                clip = command.Clip;
                if (clip != window) BeginScissor(clip);
            }
            if (command.Kind == UiDrawKind.Glyph) DrawGlyph(command);
            else DrawRect(command);
        }
        if (clip != window) Raylib.EndScissorMode();
    }

    private static void BeginScissor(RectF clip)
    {
        var left = (int)MathF.Floor(clip.X);
        var top = (int)MathF.Floor(clip.Y);
        Raylib.BeginScissorMode(left, top, (int)MathF.Ceiling(clip.Right) - left, (int)MathF.Ceiling(clip.Bottom) - top);
    }

    private void DrawGlyph(in UiDrawCommand command)
    {
        var face = command.Face!;
        var atlas = _fonts.Get(face, command.EmPixels * face.LineHeightPerEm);
        // Whole pixels keep the rasterised glyphs crisp.
        var at = new Vector2(MathF.Round(command.Bounds.X), MathF.Round(command.Bounds.Y));
        atlas.Draw(command.CodePoint, at, WorldToRaylib.Color(command.Color));
    }

    private void DrawRect(in UiDrawCommand command)
    {
        var bounds = command.Bounds;
        var color = WorldToRaylib.Color(command.Color);
        var rect = new Rectangle(bounds.X, bounds.Y, bounds.Width, bounds.Height);
        if (command.Sprite is { } sprite)
        {
            if (_textures.Get(sprite.Texture) is not { } gpu) return;
            var source = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
            Raylib.DrawTexturePro(gpu, source, rect, Vector2.Zero, 0f, color);
            return;
        }
        if (command.Outline > 0)
        {
            // Raylib draws a rounded outline outside the rect: move it in by the line's width.
            var line = command.Outline;
            rect = new Rectangle(bounds.X + line, bounds.Y + line, MathF.Max(0, bounds.Width - 2 * line), MathF.Max(0, bounds.Height - 2 * line));
        }
        var radius = MathF.Min(command.Radius, MathF.Min(rect.Width, rect.Height) / 2);
        if (radius < 0.5f)
        {
            if (command.Outline > 0) Raylib.DrawRectangleLinesEx(new Rectangle(bounds.X, bounds.Y, bounds.Width, bounds.Height), command.Outline, color);
            else Raylib.DrawRectangleRec(rect, color);
            return;
        }
        var roundness = 2 * radius / MathF.Min(rect.Width, rect.Height);
        var segments = Math.Clamp((int)(radius / 2), 4, 24);
        if (command.Outline > 0) Raylib.DrawRectangleRoundedLinesEx(rect, roundness, segments, command.Outline, color);
        else Raylib.DrawRectangleRounded(rect, roundness, segments, color);
    }
}
