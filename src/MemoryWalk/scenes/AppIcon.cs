using System.Globalization;
using System.Numerics;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes;

/// <summary>
/// The app's icon: the title's terracotta pin (<see cref="PinTexture"/>'s shape) on a rounded
/// square of the paper colour. The window's icon and the launcher's PNG and SVG icons all come
/// from here, so they are one drawing.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the desktop's icon theme takes, in pixels.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The rounded square's corner, as a share of the side.</summary>
    private const float Corner = 0.1875f;

    /// <summary>The pin's height (head's top to tip) as a share of the side.</summary>
    private const float PinShare = 0.74f;

    private static float PinTop => PinTexture.Head.Y - PinTexture.Radius;

    /// <summary>Pin pixels per icon side: the pin's height takes <see cref="PinShare"/> of the side.</summary>
    private static float Scale(float side) => side * PinShare / (PinTexture.Tip.Y - PinTop);

    /// <summary>Where the pin's own origin lies on the icon, so the pin is centred both ways.</summary>
    private static Vector2 Offset(float side)
    {
        var scale = Scale(side);
        return new Vector2(side / 2 - PinTexture.Head.X * scale, (side - (PinTexture.Tip.Y - PinTop) * scale) / 2 - PinTop * scale);
    }

    public static Texture2D Make(int size)
    {
        var texture = new Texture2D(size, size) { Name = "AppIcon" };
        var scale = Scale(size);
        var offset = Offset(size);
        var radius = size * Corner;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var square = CoverageTexture.Of(x, y, p => InRoundedSquare(p, size, radius));
                var pin = CoverageTexture.Of(x, y, p => PinTexture.InPin((p - offset) / scale));
                var dot = CoverageTexture.Of(x, y, p => PinTexture.InDot((p - offset) / scale));
                var ink = PinTexture.Mix(PinTexture.Mix(Theme.Background, Theme.Accent, pin), PinTexture.Dot, dot);
                texture.SetPixel(x, y, ink.WithAlpha(square));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The same drawing as scalable vector graphics, 512 units a side.</summary>
    public static string Svg()
    {
        const float side = 512;
        var scale = Scale(side);
        var offset = Offset(side);
        Vector2 OnIcon(Vector2 p) => offset + p * scale;

        // The point's sides touch the head where the radius stands square on them.
        var touch = MathF.PI / 2 - PinTexture.HalfAngle;
        var left = OnIcon(PinTexture.Head + PinTexture.Radius * new Vector2(-MathF.Sin(touch), MathF.Cos(touch)));
        var right = OnIcon(PinTexture.Head + PinTexture.Radius * new Vector2(MathF.Sin(touch), MathF.Cos(touch)));
        var tip = OnIcon(PinTexture.Tip);
        var head = OnIcon(PinTexture.Head);
        var r = PinTexture.Radius * scale;
        return string.Create(CultureInfo.InvariantCulture, $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <svg xmlns="http://www.w3.org/2000/svg" width="512" height="512" viewBox="0 0 512 512">
              <rect width="512" height="512" rx="{side * Corner:0.##}" fill="{Hex(Theme.Background)}"/>
              <path d="M {tip.X:0.##} {tip.Y:0.##} L {left.X:0.##} {left.Y:0.##} A {r:0.##} {r:0.##} 0 1 1 {right.X:0.##} {right.Y:0.##} Z" fill="{Hex(Theme.Accent)}"/>
              <circle cx="{head.X:0.##}" cy="{head.Y:0.##}" r="{PinTexture.DotRadius * scale:0.##}" fill="{Hex(PinTexture.Dot)}"/>
            </svg>

            """);
    }

    private static bool InRoundedSquare(Vector2 p, float side, float radius)
    {
        // The nearest point of the square shrunk by the radius is within the radius.
        var inner = Vector2.Clamp(p, new Vector2(radius), new Vector2(side - radius));
        return Vector2.Distance(p, inner) <= radius;
    }

    private static string Hex(Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"#{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}");
}
