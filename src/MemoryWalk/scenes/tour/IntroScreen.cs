using MemoryWalk.Flow;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// Screens 1 and 2: a heading, the story in a scroll view, an optional note, the button onwards
/// and, with speech, the Listen button.
/// </summary>
internal sealed record IntroScreen(SceneNode Panel, IntroPanel Story, Button Continue, ListenControl? Listen)
{
    public const float HeadingTop = 112;

    /// <summary>Three lines of caption text, what the permission note takes in a narrow window.</summary>
    private const float NoteHeight = 136;

    /// <param name="speech">Reads the heading and the story aloud; no Listen button without it.</param>
    public static IntroScreen Create(SceneNode canvas, string name, string heading, string story, string? note, string buttonText, SpeechPlayer? speech = null)
    {
        var (panel, column) = ScreenPanel.Create(canvas, name, belowTopMenu: false);

        var stack = ScreenPanel.Stack(column, HeadingTop, Theme.SpaceMedium);
        var body = ScreenPanel.Body(stack, Theme.SpaceLarge);
        var title = Widgets.Paragraph(body, "Heading", "<b>" + heading + "</b>", Theme.TitleSize, minHeight: 120);
        title.Alignment = TextAlignment.BottomLeft;

        var scroll = Widgets.ScrollView(body, "Scroll View", padding: Theme.SpaceLarge);
        scroll.Node.AddComponent<FlexibleHeight>();
        var text = Widgets.Paragraph(scroll.Content.Node, "Story", story);
        text.LineSpacing = Theme.ReadingLineSpacing;

        if (note is not null)
        {
            var caption = Widgets.Paragraph(body, "Note", note, Theme.CaptionSize, Theme.InkMuted, minHeight: NoteHeight);
            caption.Alignment = TextAlignment.BottomLeft;
        }

        var foot = ScreenPanel.Foot(stack);
        var button = Widgets.Button(foot, "ContinueButton", buttonText).Button;
        button.Node.Rect().Stretch();

        var intro = panel.AddComponent(new IntroPanel { scrollRect = scroll.Scroll, storyText = text });
        var listen = speech is null ? null : ListenButton.Add(foot, button, speech, title, text);
        return new IntroScreen(panel, intro, button, listen);
    }
}
