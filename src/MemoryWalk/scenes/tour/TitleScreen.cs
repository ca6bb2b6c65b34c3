using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>Screen 0: a pin over the walk's name, what it is about, and the way in.</summary>
internal sealed record TitleScreen(SceneNode Panel, Button Begin)
{
    /// <summary>The title's baseline sits a little above the middle, at this fraction of the height.</summary>
    private const float Line = 0.44f;

    private const float TextWidth = ReadingColumn.MaxWidth - 2 * Theme.Margin;

    public static TitleScreen Create(SceneNode canvas, IntroTexts texts)
    {
        var (panel, column) = ScreenPanel.Create(canvas, "TitlePanel", belowTopMenu: false);

        var pin = Widgets.Image(column, "Pin", Theme.Accent);
        pin.Sprite = new Platform.Render.Sprite(PinTexture.Make(Theme.Accent));
        pin.Color = Platform.Render.Color.White;
        Hang(pin.Node.Rect(), above: true, 204, new Vector2(96, 144));

        var title = Widgets.Label(column, "Title", "<b>" + texts.Title + "</b>", Theme.TitleSize * 1.4f);
        title.Alignment = TextAlignment.Bottom;
        Hang(title.Node.Rect(), above: true, 0, new Vector2(TextWidth, 200));

        var rule = Widgets.Image(column, "Rule", Theme.Accent, cornerRadius: 4);
        Hang(rule.Node.Rect(), above: false, 48, new Vector2(136, 8));

        var subtitle = Widgets.Label(column, "Subtitle", texts.Subtitle, Theme.HeadingSize, Theme.InkMuted);
        subtitle.Alignment = TextAlignment.Top;
        subtitle.LineSpacing = Theme.ReadingLineSpacing;
        Hang(subtitle.Node.Rect(), above: false, 104, new Vector2(TextWidth - 2 * Theme.Margin, 280));

        var begin = Widgets.Button(column, "BeginButton", "Begin the walk");
        begin.Node.Rect().BottomBand(Theme.Margin + 120, Theme.ControlHeight, side: 2 * Theme.Margin);

        var note = Widgets.Label(column, "Note", texts.TitleNote, Theme.CaptionSize, Theme.InkMuted);
        note.Alignment = TextAlignment.Center;
        note.Node.Rect().BottomBand(Theme.Margin, 80);

        return new TitleScreen(panel, begin);
    }

    /// <summary>Centres a box on the title line, its bottom <paramref name="gap"/> above it or its top that far below.</summary>
    private static void Hang(UiRect rect, bool above, float gap, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, Line);
        rect.Pivot = new Vector2(0.5f, above ? 1 : 0);
        rect.Position = new Vector2(0, above ? -gap : gap);
        rect.Size = size;
    }
}
