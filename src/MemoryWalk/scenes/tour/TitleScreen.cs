using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>Screen 0: a pin over the walk's name, what it is about, the way in, and the settings at the top right.</summary>
internal sealed record TitleScreen(SceneNode Panel, Button Begin, Button Settings)
{
    /// <summary>The middle of the pin, name and subtitle sits a little above the middle of the window, at this fraction of the height.</summary>
    private const float Line = 0.44f;

    private const float TextWidth = ReadingColumn.MaxWidth - 2 * Theme.Margin;

    public static TitleScreen Create(SceneNode canvas, IntroTexts texts)
    {
        var (panel, column) = ScreenPanel.Create(canvas, "TitlePanel", belowTopMenu: false);

        // One stack, so a subtitle that wraps to more lines at a large text size moves the rest up.
        var stack = column.AddChild("Stack");
        var rect = stack.Rect();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, Line);
        rect.Size = new Vector2(TextWidth, 0);
        stack.AddComponent(new VerticalLayout());
        stack.AddComponent<HeightFitter>();

        var pin = Widgets.Image(Centred(stack, "PinRow", 148), "Pin", Theme.Accent);
        pin.Sprite = new Platform.Render.Sprite(PinTexture.Make(Theme.Accent));
        pin.Color = Platform.Render.Color.White;
        pin.Node.Rect().Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(96, 144));

        // The name is one word: it shrinks rather than break.
        var title = Widgets.Label(stack, "Title", "<b>" + texts.Title + "</b>", Theme.TitleSize * 1.4f);
        title.Alignment = TextAlignment.Bottom;
        title.WordWrap = false;
        title.ShrinkToFit = true;
        title.Node.Rect().Size = new Vector2(0, 200);

        var rule = Widgets.Image(Centred(stack, "RuleRow", 48 + 8 + 48), "Rule", Theme.Accent, cornerRadius: 4);
        rule.Node.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(136, 8));

        var subtitleRow = stack.AddChild("SubtitleRow");
        subtitleRow.Rect();
        subtitleRow.AddComponent(new VerticalLayout { Padding = new Padding(Theme.Margin, 0, Theme.Margin, 0) });
        subtitleRow.AddComponent<HeightFitter>();
        var subtitle = Widgets.Paragraph(subtitleRow, "Subtitle", texts.Subtitle, Theme.HeadingSize, Theme.InkMuted);
        subtitle.Alignment = TextAlignment.Top;
        subtitle.LineSpacing = Theme.ReadingLineSpacing;

        var begin = Widgets.Button(column, "BeginButton", "Begin the walk").Button;
        begin.Node.Rect().BottomBand(Theme.Margin + 120, Theme.ControlHeight, side: 2 * Theme.Margin);

        var note = Widgets.Label(column, "Note", texts.TitleNote, Theme.CaptionSize, Theme.InkMuted);
        note.Alignment = TextAlignment.Center;
        note.WordWrap = false;
        note.ShrinkToFit = true;
        note.Node.Rect().BottomBand(Theme.Margin, 80);

        var settings = Widgets.Button(column, "SettingsButton", "Settings", primary: false).Button;
        settings.Node.Rect().Place(new Vector2(1, 0), new Vector2(-Theme.Margin, Theme.Margin), new Vector2(300, Theme.ControlHeight));

        return new TitleScreen(panel, begin, settings);
    }

    /// <summary>A full-width row of the stack, <paramref name="height"/> tall, for something centred in it.</summary>
    private static SceneNode Centred(SceneNode stack, string name, float height)
    {
        var row = stack.AddChild(name);
        row.Rect().Size = new Vector2(0, height);
        return row;
    }
}
