using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// The bar over screens 3 to 7: back on the left, home in the middle, the site list on the right;
/// under it, shown by the quiz only, the power bar.
/// </summary>
internal sealed record TopMenu(SceneNode Node, Button Back, Button Home, Button Locations, Slider PowerBar)
{
    public const float Height = 168;

    private static readonly Vector2 ButtonSize = new(264, 104);

    public static TopMenu Create(SceneNode canvas)
    {
        var node = canvas.AddChild("TopMenu");
        node.SetActive(false);
        var bar = node.Rect();
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.SetOffsets(Vector2.Zero, new Vector2(0, Height));
        node.AddComponent<Image>().Color = Theme.Surface;
        Widgets.Image(node, "Divider", Theme.Divider).Node.Rect().BottomBand(0, 3, side: 0);

        var row = node.AddChild("Buttons");
        row.AddComponent<ReadingColumn>();
        var back = Place(Widgets.Button(row, "BackButton", "‹  Back", primary: false).Button, 0);
        var home = Place(Widgets.Button(row, "HomeButton", "Home", primary: false).Button, 0.5f);
        var locations = Place(Widgets.Button(row, "LocationsButton", "Sites  ›", primary: false).Button, 1);
        return new TopMenu(node, back, home, locations, PowerBarRow.Create(node));
    }

    private static Button Place(Button button, float across)
    {
        var side = Theme.Margin * (1 - 2 * across);
        button.Node.Rect().Place(new Vector2(across, 0.5f), new Vector2(side, 0), ButtonSize);
        return button;
    }
}
