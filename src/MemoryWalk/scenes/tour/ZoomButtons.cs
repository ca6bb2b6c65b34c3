using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;
using MemoryWalk.Voicing;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// The map screen's buttons, stacked at the bottom right: closer (+) and farther (–), and above
/// them, a little apart, back to the map's starting view. The scene wires them to the zoom component.
/// </summary>
internal sealed record ZoomButtons(SceneNode Node, Button ZoomIn, Button ZoomOut, Button Reset)
{
    public const float Size = 128;

    /// <summary>Clear of the map's credit and the key hint below it.</summary>
    private const float Bottom = MapScreen.CreditBottom + 96;

    public static ZoomButtons Create(SceneNode canvas)
    {
        var node = canvas.AddChild("ZoomButtons");
        node.SetActive(false);
        // The window's corner, not the reading column's: the map fills the window.
        node.Rect().Stretch();
        var zoomIn = Round(Widgets.Button(node, "ZoomInButton", "+"), -(Size + Theme.SpaceSmall));
        var zoomOut = Round(Widgets.Button(node, "ZoomOutButton", "–"), 0);
        // Signs and an icon: the keyboard's ring says what they do.
        zoomIn.Node.AddComponent(new SpokenLabel { key = "spoken.zoomIn" });
        zoomOut.Node.AddComponent(new SpokenLabel { key = "spoken.zoomOut" });

        var reset = Round(Widgets.Button(node, "ResetButton", "", primary: false), -2 * (Size + Theme.SpaceSmall) - Theme.SpaceMedium);
        // On the map, the paper white stands out where the sunken tone of the other screens would not.
        reset.Background.Color = Theme.Surface;
        var icon = Widgets.Image(reset.Node, "Icon", Theme.Ink);
        icon.Sprite = new Sprite(ResetIcon.Make());
        icon.RaycastTarget = false;
        icon.Node.Rect().Stretch(Size * 0.2f, Size * 0.2f, Size * 0.2f, Size * 0.2f);
        reset.Node.AddComponent(new SpokenLabel { key = "spoken.resetView" });
        return new ZoomButtons(node, zoomIn.Button, zoomOut.Button, reset.Button);
    }

    private static ButtonParts Round(ButtonParts button, float up)
    {
        button.Background.CornerRadius = Size / 2;
        button.Label.FontSize = Theme.HeadingSize * 1.2f;
        button.Node.Rect().Place(Vector2.One, new Vector2(-Theme.Margin, -Bottom + up), new Vector2(Size, Size));
        return button;
    }
}
