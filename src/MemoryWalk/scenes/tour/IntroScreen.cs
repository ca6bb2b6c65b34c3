using MemoryWalk.Flow;
using MemoryWalk.Language;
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

    /// <param name="heading">The heading in each language.</param>
    /// <param name="story">The story in each language, with the language it is written in.</param>
    /// <param name="note">The note under the story in each language, if it has one.</param>
    /// <param name="buttonKey">The interface text of the button onwards.</param>
    /// <param name="speech">Reads the heading and the story aloud; no Listen button without it.</param>
    public static IntroScreen Create(SceneNode canvas, string name, Func<TextLanguage, string> heading, Func<TextLanguage, Worded> story, Func<TextLanguage, string>? note, string buttonKey, SpeechPlayer? speech = null)
    {
        var (panel, column) = ScreenPanel.Create(canvas, name, belowTopMenu: false);

        var stack = ScreenPanel.Stack(column, HeadingTop, Theme.SpaceMedium);
        var body = ScreenPanel.Body(stack, Theme.SpaceLarge);
        var title = Words.Follow(Widgets.Paragraph(body, "Heading", "", Theme.TitleSize, minHeight: 120), l => "<b>" + heading(l) + "</b>");
        title.Alignment = TextAlignment.BottomLeft;

        var scroll = Widgets.ScrollView(body, "Scroll View", padding: Theme.SpaceLarge);
        scroll.Node.AddComponent<FlexibleHeight>();
        var text = Widgets.Paragraph(scroll.Content.Node, "Story", "");
        text.LineSpacing = Theme.ReadingLineSpacing;

        if (note is not null)
        {
            var caption = Words.Follow(Widgets.Paragraph(body, "Note", "", Theme.CaptionSize, Theme.InkMuted, minHeight: NoteHeight), note);
            caption.Alignment = TextAlignment.BottomLeft;
        }

        var foot = ScreenPanel.Foot(stack);
        var button = Words.Key(Widgets.Button(foot, "ContinueButton", ""), buttonKey).Button;
        button.Node.Rect().Stretch();

        var listen = speech is null ? null : ListenButton.Add(foot, button, speech, title, text);
        if (listen is not null) scroll.Node.AddComponent(new ReadAlong { listen = listen, scroll = scroll.Scroll });
        Words.Follow(text, language =>
        {
            var worded = story(language);
            if (listen is not null) listen.language = worded.Language;
            return worded.Text;
        });
        var intro = panel.AddComponent(new IntroPanel { scrollRect = scroll.Scroll, storyText = text, listen = listen });
        return new IntroScreen(panel, intro, button, listen);
    }
}
