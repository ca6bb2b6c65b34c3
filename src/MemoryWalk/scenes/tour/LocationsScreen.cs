using System.Numerics;
using MemoryWalk.Flow;
using MemoryWalk.Language;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>Screen 3: the sites as a scrolling list of buttons, built by the list component from one entry template.</summary>
internal sealed record LocationsScreen(SceneNode Panel, LocationsLevelManager List, ScrollView Scroll)
{
    public const float EntryHeight = 136;

    public static LocationsScreen Create(SceneNode canvas)
    {
        var (panel, column) = ScreenPanel.Create(canvas, "LocationsPanel", belowTopMenu: true);

        var stack = ScreenPanel.Stack(column, Theme.SpaceLarge, Theme.SpaceSmall);
        var heading = Words.Key(Widgets.Paragraph(stack, "Heading", "", Theme.HeadingSize, minHeight: 72), "list.heading", bold: true);
        heading.Alignment = TextAlignment.BottomLeft;

        var caption = Words.Key(Widgets.Paragraph(stack, "Caption", "", Theme.CaptionSize, Theme.InkMuted, minHeight: 96 + Theme.SpaceMedium - Theme.SpaceSmall), "list.caption");
        caption.LineSpacing = Theme.ReadingLineSpacing;

        var scroll = Widgets.ScrollView(stack, "Scroll View", padding: Theme.SpaceMedium);
        scroll.Node.AddComponent<FlexibleHeight>();
        scroll.Content.Spacing = Theme.SpaceSmall;

        var list = panel.AddComponent(new LocationsLevelManager
        {
            itemPrefab = EntryTemplate(),
            contentParent = scroll.Content.Node.Rect(),
            targetFontSize = 36,
            targetFontColor = Theme.Ink,
        });
        return new LocationsScreen(panel, list, scroll.Scroll);
    }

    /// <summary>One entry: a rounded button whose first label the list fills with the site's name, and a chevron.</summary>
    private static SceneNode EntryTemplate()
    {
        var holder = new SceneNode("Templates");
        var button = Widgets.Button(holder, "Site", "", primary: false);
        button.Node.Rect().Size = new Vector2(0, EntryHeight);
        button.Background.Color = Theme.Background;

        // As tall as the name wraps to, so long names at a large text size grow their entry.
        button.Node.AddComponent(new VerticalLayout { Padding = new Padding(Theme.SpaceMedium + 8, Theme.SpaceSmall, 96, Theme.SpaceSmall) });
        button.Node.AddComponent<HeightFitter>();
        var label = button.Label;
        label.Alignment = TextAlignment.Left;
        label.WordWrap = true;
        label.Node.AddComponent(new HeightFitter { MinHeight = EntryHeight - 2 * Theme.SpaceSmall });

        var chevron = Widgets.Label(button.Node, "Chevron", "›", Theme.HeadingSize, Theme.Accent);
        chevron.Alignment = TextAlignment.Center;
        chevron.Node.AddComponent<IgnoredByLayout>();
        chevron.Node.Rect().Place(new Vector2(1, 0.5f), new Vector2(-Theme.SpaceMedium, -4), new Vector2(56, EntryHeight));

        var template = button.Node;
        template.SetParent(null);
        return template;
    }
}
