using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>Screen 0: the walk's name, what it is about, and the way in.</summary>
internal sealed record TitleScreen(SceneNode Panel, Button Begin)
{
    public static TitleScreen Create(SceneNode canvas, IntroTexts texts)
    {
        var (panel, column) = ScreenPanel.Create(canvas, "TitlePanel", belowTopMenu: false);

        var title = Widgets.Label(column, "Title", "<b>" + texts.Title + "</b>", Theme.TitleSize * 1.4f);
        title.Alignment = TextAlignment.Bottom;
        title.Node.Rect().Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(ReadingColumn.MaxWidth - 2 * Theme.Margin, 200));

        var rule = Widgets.Image(column, "Rule", Theme.Accent, cornerRadius: 4);
        rule.Node.Rect().Place(new Vector2(0.5f, 0.42f), new Vector2(0, 48), new Vector2(136, 8));

        var subtitle = Widgets.Label(column, "Subtitle", texts.Subtitle, Theme.HeadingSize, Theme.InkMuted);
        subtitle.Alignment = TextAlignment.Top;
        subtitle.LineSpacing = Theme.ReadingLineSpacing;
        subtitle.Node.Rect().Place(new Vector2(0.5f, 0.42f), new Vector2(0, 240), new Vector2(ReadingColumn.MaxWidth - 4 * Theme.Margin, 260));

        var begin = Widgets.Button(column, "BeginButton", "Begin the walk");
        begin.Node.Rect().BottomBand(Theme.Margin + 120, Theme.ControlHeight, side: 2 * Theme.Margin);

        var note = Widgets.Label(column, "Note", texts.TitleNote, Theme.CaptionSize, Theme.InkMuted);
        note.Alignment = TextAlignment.Center;
        note.Node.Rect().BottomBand(Theme.Margin, 80);

        return new TitleScreen(panel, begin);
    }
}
