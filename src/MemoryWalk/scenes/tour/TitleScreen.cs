using System.Numerics;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Voicing;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// Screen 0: a pin over the walk's name, what it is about, the way in, the language switch at the
/// top left and the settings at the top right.
/// </summary>
internal sealed record TitleScreen(SceneNode Panel, Button Begin, Button Settings, LanguageSwitch Language)
{
    /// <summary>The middle of the pin, name and subtitle sits a little above the middle of the window, at this fraction of the height.</summary>
    private const float Line = 0.44f;

    private const float TextWidth = ReadingColumn.MaxWidth - 2 * Theme.Margin;

    private const float SwitchWidth = 136;

    public static TitleScreen Create(SceneNode canvas, Func<TextLanguage, IntroTexts> texts)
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
        var title = Words.Follow(Widgets.Label(stack, "Title", "", Theme.TitleSize * 1.4f), l => "<b>" + texts(l).Title + "</b>");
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
        var subtitle = Words.Follow(Widgets.Paragraph(subtitleRow, "Subtitle", "", Theme.HeadingSize, Theme.InkMuted), l => texts(l).Subtitle);
        subtitle.Alignment = TextAlignment.Top;
        subtitle.LineSpacing = Theme.ReadingLineSpacing;

        var begin = Words.Key(Widgets.Button(column, "BeginButton", ""), "title.begin").Button;
        begin.Node.Rect().BottomBand(Theme.Margin + 120, Theme.ControlHeight, side: 2 * Theme.Margin);

        var note = Words.Follow(Widgets.Label(column, "Note", "", Theme.CaptionSize, Theme.InkMuted), l => texts(l).TitleNote);
        note.Alignment = TextAlignment.Center;
        note.WordWrap = false;
        note.ShrinkToFit = true;
        note.Node.Rect().BottomBand(Theme.Margin, 80);

        // Before the settings in the keyboard's ring, as it is on the screen.
        List<(ButtonParts, TextLanguage)> choices = [];
        foreach (var (language, i) in new[] { (TextLanguage.Portuguese, 0), (TextLanguage.English, 1) })
        {
            var button = Words.Key(Widgets.Button(column, "Language" + Languages.Code(language).ToUpperInvariant(), "", primary: false), "language." + Languages.Code(language));
            button.Node.Rect().Place(Vector2.Zero, new Vector2(Theme.Margin + i * (SwitchWidth + Theme.SpaceSmall), Theme.Margin), new Vector2(SwitchWidth, Theme.ControlHeight));
            // Said as the language's own name, in that language, for someone who reads only that one.
            button.Node.AddComponent(new SpokenLabel { key = "spoken.languageName", language = language });
            choices.Add((button, language));
        }
        var languageSwitch = panel.AddComponent(new LanguageSwitch { choices = choices });

        var settings = Words.Key(Widgets.Button(column, "SettingsButton", "", primary: false), "title.settings").Button;
        settings.Node.Rect().Place(new Vector2(1, 0), new Vector2(-Theme.Margin, Theme.Margin), new Vector2(300, Theme.ControlHeight));

        return new TitleScreen(panel, begin, settings, languageSwitch);
    }

    /// <summary>A full-width row of the stack, <paramref name="height"/> tall, for something centred in it.</summary>
    private static SceneNode Centred(SceneNode stack, string name, float height)
    {
        var row = stack.AddChild(name);
        row.Rect().Size = new Vector2(0, height);
        return row;
    }
}
