using System.Numerics;
using MemoryWalk.Language;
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
        node.Rect().TopBand(0, Height, side: 0);
        var row = Bar(node, "Buttons");
        var back = Place(Words.Key(Widgets.Button(row, "BackButton", "", primary: false), "menu.back").Button, 0);
        var home = Place(Words.Key(Widgets.Button(row, "HomeButton", "", primary: false), "menu.home").Button, 0.5f);
        var locations = Place(Words.Key(Widgets.Button(row, "LocationsButton", "", primary: false), "menu.sites").Button, 1);
        return new TopMenu(node, back, home, locations, PowerBarRow.Create(node));
    }

    /// <summary>Makes <paramref name="node"/> a bar of the surface colour with a divider along its bottom; gives the reading column its content goes in.</summary>
    internal static SceneNode Bar(SceneNode node, string rowName)
    {
        node.AddComponent<Image>().Color = Theme.Surface;
        Widgets.Image(node, "Divider", Theme.Divider).Node.Rect().BottomBand(0, 3, side: 0);
        var row = node.AddChild(rowName);
        row.AddComponent<ReadingColumn>();
        return row;
    }

    private static Button Place(Button button, float across)
    {
        var side = Theme.Margin * (1 - 2 * across);
        button.Node.Rect().Place(new Vector2(across, 0.5f), new Vector2(side, 0), ButtonSize);
        return button;
    }
}
