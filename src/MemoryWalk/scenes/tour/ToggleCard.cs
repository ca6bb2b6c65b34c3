using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// A toggle as a card: the mark on the left and the words wrapped beside it. The card grows with
/// its words (large text, long answers); short ones keep the card's usual height, centred in it.
/// </summary>
internal static class ToggleCard
{
    /// <summary>The height of a card with one or two lines.</summary>
    public const float Height = 152;

    /// <summary>Above and below the words: clear of the rounded corners, and two lines still fit the usual card.</summary>
    private const float TextInset = Theme.CornerRadius;

    /// <summary>Room for the mark (64 units) and space either side of it.</summary>
    private const float TextLeft = Theme.SpaceMedium + 64 + Theme.SpaceMedium;

    public static ToggleParts Create(SceneNode parent, string name, string text, ToggleGroup? group = null)
    {
        var parts = Widgets.Toggle(parent, name, text, group);
        var card = parts.Background;
        card.Color = Theme.Surface;
        card.CornerRadius = Theme.CornerRadius;
        parts.Node.AddComponent(new VerticalLayout { Padding = new Padding(TextLeft, TextInset, Theme.SpaceMedium, TextInset) });
        parts.Node.AddComponent(new HeightFitter { MinHeight = Height });
        parts.Box.Node.AddComponent<IgnoredByLayout>();
        parts.Box.Node.Rect().Position = new Vector2(Theme.SpaceMedium, 0);
        parts.Label.Node.AddComponent(new HeightFitter { MinHeight = Height - 2 * TextInset });
        return parts;
    }
}
