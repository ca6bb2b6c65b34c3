using System.Numerics;
using MemoryWalk.Flow;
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
        var heading = Widgets.Paragraph(stack, "Heading", "<b>Settings</b>", Theme.TitleSize, minHeight: 120);
        heading.Alignment = TextAlignment.BottomLeft;

        var scroll = Widgets.ScrollView(stack, "Scroll View", padding: 0);
        scroll.Node.AddComponent<FlexibleHeight>();
        scroll.Background.Color = Color.Clear;
        var page = scroll.Content.Node;
        scroll.Content.Padding = new Padding(0, Theme.SpaceSmall, 24, Theme.SpaceSmall);

        Kicker(page, "TEXT SIZE");
        var sizeLabel = Widgets.Paragraph(page, "TextSize", "");
        var sizeRow = page.AddChild("TextSizeButtons");
        sizeRow.Rect().Size = new Vector2(0, Theme.ControlHeight);
        var smaller = SizeButton(sizeRow, "Smaller", "Smaller text", 0);
        var larger = SizeButton(sizeRow, "Larger", "Larger text", 1);

        Kicker(page, "READING ALOUD");
        var narrate = ToggleCard.Create(page, "Narrate",
            listen is null ? "Read each site’s story aloud as it opens (needs espeak-ng, which is not installed)" : "Read each site’s story aloud as soon as it opens; on the map, say the way as I walk; say each screen and control as it comes").Toggle;

        Kicker(page, "YOUR POSITION");
        var allowed = ToggleCard.Create(page, "LocationAllowed", "The tour may use my position without asking").Toggle;
        var group = page.AddComponent<ToggleGroup>();
        List<(string Text, LocationOption Option)> sources =
        [
            ("From a simulated visitor, who walks with the arrow keys", AppOptions.Locations.Default),
            ("From a GPS receiver, through gpsd", AppOptions.Locations.Parse("gpsd")),
            ("From nowhere: the map shows no position", AppOptions.Locations.Parse("off")),
        ];
        // A source given on the command line, or written in the file by hand, is a choice of its own.
        var run = keeper.Run.Location;
        if (!sources.Any(s => s.Option == run)) sources.Add(("As this run started: " + AppOptions.Locations.Format(run), run));
        var locationToggles = sources.Select((s, i) => (ToggleCard.Create(page, "Location" + (i + 1), s.Text, group).Toggle, s.Option)).ToList();

        var where = keeper.FilePath is { } path ? "The settings are kept in " + path + "." : "These settings hold for this run only.";
        var note = Widgets.Paragraph(page, "Note", "A new source of the position is used from the next start. " + where, Theme.CaptionSize, Theme.InkMuted);
        note.LineSpacing = Theme.ReadingLineSpacing;

        var done = Widgets.Button(ScreenPanel.Foot(stack), "DoneButton", "Done").Button;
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

    private static void Kicker(SceneNode page, string text) =>
        Widgets.Paragraph(page, text, "<b>" + text + "</b>", Theme.CaptionSize, Theme.Accent, minHeight: 48);

    /// <summary>One of the size row's two buttons, side by side: <paramref name="half"/> 0 the left, 1 the right.</summary>
    private static Button SizeButton(SceneNode row, string name, string text, int half)
    {
        var button = Widgets.Button(row, name, text, primary: false).Button;
        var rect = button.Node.Rect().Stretch();
        rect.AnchorMin = new Vector2(half * 0.5f, 0);
        rect.AnchorMax = new Vector2(half * 0.5f + 0.5f, 1);
        rect.SetOffsets(new Vector2(half * Theme.SpaceSmall / 2, 0), new Vector2((half - 1) * Theme.SpaceSmall / 2, 0));
        return button;
    }
}
