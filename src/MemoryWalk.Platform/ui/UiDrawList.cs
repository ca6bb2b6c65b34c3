using System.Runtime.InteropServices;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.UI;

public enum UiDrawKind { Rect, Glyph }

/// <summary>
/// One thing to draw, in window pixels. A rect is filled with <see cref="Color"/> (rounded by
/// <see cref="Radius"/>), or outlined by a line <see cref="Outline"/> wide, or shows
/// <see cref="Sprite"/> tinted by it; a glyph is drawn with its line box's top
/// left at (<see cref="Bounds"/>.X, <see cref="Bounds"/>.Y), the pen position on that line.
/// Everything is cut to <see cref="Clip"/>.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    RectF Bounds,
    Color Color,
    RectF Clip,
    float Radius = 0,
    Sprite? Sprite = null,
    FontFace? Face = null,
    int CodePoint = 0,
    float EmPixels = 0,
    float Outline = 0);

/// <summary>What a canvas draws this frame, in order; refilled every frame without reallocating.</summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> _commands = [];

    public IReadOnlyList<UiDrawCommand> Commands => _commands;

    /// <summary>The commands as they stand, for a loop that must not copy or allocate.</summary>
    internal ReadOnlySpan<UiDrawCommand> AsSpan() => CollectionsMarshal.AsSpan(_commands);

    public void Clear() => _commands.Clear();

    internal void Add(in UiDrawCommand command) => _commands.Add(command);

    /// <summary>Adds every command, with the texture version of its sprite, to <paramref name="digest"/>.</summary>
    public void AddTo(ref FrameDigest digest)
    {
        foreach (var command in _commands)
        {
            digest.Add((int)command.Kind);
            Add(ref digest, command.Bounds);
            Add(ref digest, command.Clip);
            digest.Add(command.Color);
            digest.Add(command.Radius);
            digest.Add(command.Outline);
            digest.Add(command.Sprite);
            digest.Add(command.Sprite?.Texture);
            digest.Add(command.Face);
            digest.Add(command.CodePoint);
            digest.Add(command.EmPixels);
        }
    }

    private static void Add(ref FrameDigest digest, RectF rect)
    {
        digest.Add(rect.X);
        digest.Add(rect.Y);
        digest.Add(rect.Width);
        digest.Add(rect.Height);
    }
}
