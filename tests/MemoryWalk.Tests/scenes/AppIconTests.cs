using System.Globalization;
using System.Numerics;
using System.Xml.Linq;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;
using MemoryWalk.Scenes;

namespace MemoryWalk.Tests.Scenes;

/// <summary>The launcher's SVG icon and the PNG sizes (the window's icon among them) are one drawing.</summary>
public sealed class AppIconTests
{
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    [Theory]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(256)]
    public void Each_size_draws_the_pin_where_the_svg_has_it(int size)
    {
        var svg = XDocument.Parse(AppIcon.Svg()).Root!;
        var dot = svg.Element(Svg + "circle")!;
        var path = svg.Element(Svg + "path")!.Attribute("d")!.Value.Split(' ');
        var k = size / 512f;
        var centre = new Vector2(Number(dot, "cx"), Number(dot, "cy")) * k;
        var dotRadius = Number(dot, "r") * k;
        var tip = new Vector2(Number(path[1]), Number(path[2])) * k;
        var headRadius = Number(path[7]) * k;

        var icon = AppIcon.Make(size);

        Assert.Equal(0f, icon.GetPixel(0, 0).A);
        Assert.Equal(0f, icon.GetPixel(size - 1, size - 1).A);
        Near(PinTexture.Dot, At(icon, centre));
        // Between the dot and the head's rim, and just above the tip.
        Near(Theme.Accent, At(icon, centre + new Vector2(0, (dotRadius + headRadius) / 2)));
        Near(Theme.Accent, At(icon, tip - new Vector2(0, size / 6f)));
        // Clear above the head and beside the point: the paper.
        Near(Theme.Background, At(icon, centre - new Vector2(0, headRadius + size / 32f)));
        Near(Theme.Background, At(icon, new Vector2(size / 8f, tip.Y - size / 6f)));
    }

    private static Color At(Texture2D icon, Vector2 p) => icon.GetPixel((int)p.X, (int)p.Y);

    private static void Near(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 0.05f && actual.A > 0.99f,
            $"expected {expected}, drawn {actual}");

    private static float Number(XElement e, string attribute) => Number(e.Attribute(attribute)!.Value);

    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);
}
