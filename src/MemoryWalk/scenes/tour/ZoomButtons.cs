using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>The map screen's zoom in and out buttons, stacked at the bottom right; the map's zoom component wires them.</summary>
internal sealed record ZoomButtons(SceneNode Node, Button ZoomIn, Button ZoomOut)
{
    private const float Size = 128;

    public static ZoomButtons Create(SceneNode canvas)
    {
        var node = canvas.AddChild("ZoomButtons");
        node.SetActive(false);
        // The window's corner, not the reading column's: the map fills the window.
        node.Rect().Stretch();
        var zoomIn = Round(Widgets.Button(node, "ZoomInButton", "+"), -(Size + Theme.SpaceSmall));
        var zoomOut = Round(Widgets.Button(node, "ZoomOutButton", "–"), 0);
        return new ZoomButtons(node, zoomIn, zoomOut);
    }

    private static Button Round(Button button, float up)
    {
        ((Image)button.TargetGraphic!).CornerRadius = Size / 2;
        button.Node.GetComponentInChildren<RichLabel>(includeInactive: true)!.FontSize = Theme.HeadingSize * 1.2f;
        button.Node.Rect().Place(Vector2.One, new Vector2(-Theme.Margin, -Theme.Margin * 2 + up), new Vector2(Size, Size));
        return button;
    }
}
