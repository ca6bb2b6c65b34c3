using System.Numerics;
using MemoryWalk.Flow;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;
using MemoryWalk.Settings;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// The settings, over the title screen on a canvas of their own (so the keyboard's ring stays in
/// them): the text size, reading aloud, and the position, with Done at the foot; Escape closes them too.
/// </summary>
internal static class SettingsScreen
{
    /// <summary>Over the tour's screens, under the permission prompt and the walker's hint.</summary>
    public const int SortOrder = 500;

    public static SettingsPanel Create(Scene scene, SettingsKeeper keeper, ListenControl? listen, LocationPermission? permission)
    {
        var canvas = Widgets.Canvas(scene, "Settings");
        canvas.SortOrder = SortOrder;
        canvas.Node.SetActive(false);
        Widgets.Image(canvas.Node, "Background", Theme.Background).Node.Rect().Stretch();
        var column = canvas.Node.AddChild("Column");
        column.AddComponent(new ReadingColumn());

        var stack = ScreenPanel.Stack(column, IntroScreen.HeadingTop, Theme.SpaceMedium);
        var heading = Words.Key(Widgets.Paragraph(stack, "Heading", "", Theme.TitleSize, minHeight: 120), "settings.heading", bold: true);
        heading.Alignment = TextAlignment.BottomLeft;

        var scroll = Widgets.ScrollView(stack, "Scroll View", padding: 0);
        scroll.Node.AddComponent<FlexibleHeight>();
        scroll.Background.Color = Color.Clear;
        var page = scroll.Content.Node;
        scroll.Content.Padding = new Padding(0, Theme.SpaceSmall, 24, Theme.SpaceSmall);

        Kicker(page, "TEXT SIZE", "settings.textSizeKicker");
        var sizeLabel = Widgets.Paragraph(page, "TextSize", "");
        var sizeRow = page.AddChild("TextSizeButtons");
        sizeRow.Rect().Size = new Vector2(0, Theme.ControlHeight);
        var smaller = SizeButton(sizeRow, "Smaller", "settings.smaller", 0);
        var larger = SizeButton(sizeRow, "Larger", "settings.larger", 1);

        Kicker(page, "READING ALOUD", "settings.readingKicker");
        var narrate = Words.Key(ToggleCard.Create(page, "Narrate", ""), listen is null ? "settings.narrateMissing" : "settings.narrate").Toggle;

        Kicker(page, "YOUR POSITION", "settings.positionKicker");
        var allowed = Words.Key(ToggleCard.Create(page, "LocationAllowed", ""), "settings.allowed").Toggle;
        var group = page.AddComponent<ToggleGroup>();
        List<(Func<TextLanguage, string> Text, LocationOption Option)> sources =
        [
            (l => UiText.Of(l, "settings.fromWalker"), AppOptions.Locations.Default),
            (l => UiText.Of(l, "settings.fromGpsd"), AppOptions.Locations.Parse("gpsd")),
            (l => UiText.Of(l, "settings.fromNowhere"), AppOptions.Locations.Parse("off")),
        ];
        // A source given on the command line, or written in the file by hand, is a choice of its own.
        var run = keeper.Run.Location;
        if (!sources.Any(s => s.Option == run)) sources.Add((l => UiText.Format(l, "settings.fromThisRun", AppOptions.Locations.Format(run)), run));
        var locationToggles = sources.Select((s, i) =>
        {
            var card = ToggleCard.Create(page, "Location" + (i + 1), "", group);
            Words.Follow(card.Label, s.Text);
            return (card.Toggle, s.Option);
        }).ToList();

        var note = Words.Follow(Widgets.Paragraph(page, "Note", "", Theme.CaptionSize, Theme.InkMuted), l => UiText.Format(l, "settings.note",
            keeper.FilePath is { } path ? UiText.Format(l, "settings.keptIn", path) : UiText.Of(l, "settings.notKept")));
        note.LineSpacing = Theme.ReadingLineSpacing;

        var done = Words.Key(Widgets.Button(ScreenPanel.Foot(stack), "DoneButton", ""), "settings.done").Button;
        done.Node.Rect().Stretch();

        var panel = scene.CreateNode("SettingsPanel").AddComponent(new SettingsPanel
        {
            keeper = keeper,
            canvas = canvas.Node,
            textSizeLabel = sizeLabel,
            narrateToggle = narrate,
            allowedToggle = allowed,
            locationToggles = locationToggles,
            listen = listen,
            permission = permission,
        });
        smaller.Click += panel.Smaller;
        larger.Click += panel.Larger;
        done.Click += panel.Close;
        canvas.Cancel += panel.Close;
        return panel;
    }

    private static void Kicker(SceneNode page, string name, string key) =>
        Words.Key(Widgets.Paragraph(page, name, "", Theme.CaptionSize, Theme.Accent, minHeight: 48), key, bold: true);

    /// <summary>One of the size row's two buttons, side by side: <paramref name="half"/> 0 the left, 1 the right.</summary>
    private static Button SizeButton(SceneNode row, string name, string key, int half)
    {
        var button = Words.Key(Widgets.Button(row, name, "", primary: false), key).Button;
        var rect = button.Node.Rect().Stretch();
        rect.AnchorMin = new Vector2(half * 0.5f, 0);
        rect.AnchorMax = new Vector2(half * 0.5f + 0.5f, 1);
        rect.SetOffsets(new Vector2(half * Theme.SpaceSmall / 2, 0), new Vector2((half - 1) * Theme.SpaceSmall / 2, 0));
        return button;
    }
}
