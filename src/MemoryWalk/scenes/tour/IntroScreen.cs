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

        var title = Widgets.Label(column, "Heading", "<b>" + heading + "</b>", Theme.TitleSize);
        title.Alignment = TextAlignment.BottomLeft;
        title.Node.Rect().TopBand(HeadingTop, 120);

        var button = Widgets.Button(column, "ContinueButton", buttonText);
        button.Node.Rect().BottomBand(Theme.Margin, Theme.ControlHeight);

        var bottom = Theme.Margin + Theme.ControlHeight + Theme.SpaceMedium;
        if (note is not null)
        {
            var caption = Widgets.Label(column, "Note", note, Theme.CaptionSize, Theme.InkMuted);
            caption.Alignment = TextAlignment.BottomLeft;
            caption.Node.Rect().BottomBand(bottom, NoteHeight);
            bottom += NoteHeight + Theme.SpaceMedium;
        }

        var scroll = Widgets.ScrollView(column, "Scroll View", padding: Theme.SpaceLarge);
        scroll.Node.Rect().Stretch(Theme.Margin, HeadingTop + 120 + Theme.SpaceLarge, Theme.Margin, bottom);
        var text = Widgets.Paragraph(scroll.Content!.Node, "Story", story);
        text.LineSpacing = Theme.ReadingLineSpacing;

        var intro = panel.AddComponent(new IntroPanel { scrollRect = scroll, storyText = text });
        var listen = speech is null ? null : ListenButton.Add(column, button, speech, title, text);
        return new IntroScreen(panel, intro, button, listen);
    }
}
