using System.Numerics;
using MemoryWalk.Flow;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>Screen 5: the site's name over its story, the way on to the quiz and, with speech, the Listen button and the row that moves in its reading.</summary>
internal sealed record DescriptionScreen(SceneNode Panel, DescriptionManager Description, Button Quiz, ListenControl? Listen)
{
    public const float TitleHeight = 152;

    /// <param name="speech">Reads the site's name and story aloud; no Listen button without it.</param>
    /// <param name="readOnOpen">The reading starts by itself each time a story opens.</param>
    public static DescriptionScreen Create(SceneNode canvas, SpeechPlayer? speech = null, bool readOnOpen = false)
    {
        var (panel, column) = ScreenPanel.Create(canvas, "DescriptionPanel", belowTopMenu: true);

        var stack = ScreenPanel.Stack(column, Theme.SpaceLarge, Theme.SpaceMedium);
        var body = ScreenPanel.Body(stack, 0);
        Words.Key(Widgets.Paragraph(body, "Kicker", "", Theme.CaptionSize, Theme.Accent, minHeight: 48), "description.kicker", bold: true);

        // A box as tall as the name wraps to, the name centred in it.
        var titleBox = body.AddChild("Title");
        titleBox.Rect();
        titleBox.AddComponent(new VerticalLayout());
        titleBox.AddComponent<HeightFitter>();
        var title = Widgets.Paragraph(titleBox, "Text", "", Theme.HeadingSize, minHeight: TitleHeight);
        // The site's name arrives without markup; a bold-only font makes it a heading all the same.
        title.Font = new Font(Font.Default.Bold, Font.Default.Bold);
        title.Alignment = TextAlignment.Left;

        Widgets.Panel(body, "Gap").Size = new Vector2(0, Theme.SpaceMedium);
        var scroll = Widgets.ScrollView(body, "Scroll View", padding: Theme.SpaceLarge);
        scroll.Node.AddComponent<FlexibleHeight>();
        var paragraph = Widgets.Paragraph(scroll.Content.Node, "DescriptionText", "");
        paragraph.LineSpacing = Theme.ReadingLineSpacing;

        var foot = ScreenPanel.Foot(stack);
        var quiz = Words.Key(Widgets.Button(foot, "QuizButton", ""), "description.quiz").Button;
        quiz.Node.Rect().Stretch();

        var description = panel.AddComponent(new DescriptionManager
        {
            titleText = titleBox,
            descriptionText = paragraph.Node,
            scrollRect = scroll.Scroll,
        });
        var listen = speech is null ? null : ListenButton.Add(foot, quiz, speech, title, paragraph);
        if (listen is not null)
        {
            listen.readOnOpen = readOnOpen;
            scroll.Node.AddComponent(new ReadAlong { listen = listen, scroll = scroll.Scroll });
            ReadingRow.Add(stack, foot, listen);
        }
        description.listen = listen;
        return new DescriptionScreen(panel, description, quiz, listen);
    }
}
