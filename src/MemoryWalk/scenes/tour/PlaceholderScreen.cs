using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>A screen whose own content comes later (the quiz, the not-possible sequence): its heading and a line on what will be there.</summary>
internal static class PlaceholderScreen
{
    public static SceneNode Create(SceneNode canvas, string name, string heading, string note)
    {
        var (panel, column) = ScreenPanel.Create(canvas, name, belowTopMenu: true);

        var title = Widgets.Label(column, "Heading", "<b>" + heading + "</b>", Theme.HeadingSize);
        title.Alignment = TextAlignment.BottomLeft;
        title.Node.Rect().TopBand(Theme.SpaceLarge, 72);

        var caption = Widgets.Label(column, "Note", note, Theme.BodySize, Theme.InkMuted);
        caption.LineSpacing = Theme.ReadingLineSpacing;
        caption.Node.Rect().TopBand(Theme.SpaceLarge + 72 + Theme.SpaceMedium, 240);
        return panel;
    }
}
