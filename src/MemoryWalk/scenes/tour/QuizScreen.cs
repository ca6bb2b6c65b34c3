using System.Numerics;
using MemoryWalk.Language;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;
using MemoryWalk.Quiz;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// Screen 6: the question and its three answers on the page (scrolling when they are long or the
/// window short), the submit button at the bottom, and the right or wrong verdict over the button
/// while the feedback lasts; a right one carries the "+1" badge.
/// </summary>
internal sealed record QuizScreen(SceneNode Panel, QuestionnairePanel Quiz)
{
    /// <summary>Between body and heading size: questions run to several lines.</summary>
    private const float QuestionSize = 46;

    /// <summary>The verdict covers the submit button and the space above it.</summary>
    private const float ResultHeight = 264;

    private const float BadgeSize = 168;

    private const float IndicatorRoom = 24;

    public static QuizScreen Create(SceneNode canvas)
    {
        var (panel, column) = ScreenPanel.Create(canvas, "QuestionnairePanel", belowTopMenu: true);

        // Below the power bar; reaching into the right margin by the room kept for the scroll
        // indicator, so the answer cards line up with the button, which keeps the margin.
        var stack = ScreenPanel.Stack(column, PowerBarRow.Height + Theme.SpaceMedium, Theme.SpaceMedium, right: Theme.Margin - IndicatorRoom);
        var scroll = Widgets.ScrollView(stack, "Scroll View", padding: 0);
        scroll.Node.AddComponent<FlexibleHeight>();
        // The page scrolls on the paper itself; the answers are the cards.
        scroll.Background.Color = Color.Clear;
        var page = scroll.Content.Node;
        var cards = scroll.Content;
        cards.Padding = new Padding(0, Theme.SpaceSmall, IndicatorRoom, Theme.SpaceSmall);
        cards.Spacing = Theme.SpaceMedium;

        Words.Key(Widgets.Paragraph(page, "Kicker", "", Theme.CaptionSize, Theme.Accent), "quiz.kicker", bold: true);
        var question = Widgets.Paragraph(page, "QuestionText", "", QuestionSize);
        question.LineSpacing = Theme.ReadingLineSpacing;

        var group = page.AddComponent<ToggleGroup>();
        var answers = new Toggle[ShownChoices.Count];
        for (var i = 0; i < answers.Length; i++) answers[i] = ToggleCard.Create(page, "Answer" + (i + 1), "", group).Toggle;

        var submit = Words.Key(Widgets.Button(ScreenPanel.Foot(stack), "SubmitButton", ""), "quiz.submit").Button;
        submit.Node.Rect().Stretch(0, 0, IndicatorRoom, 0);

        var wrong = Result(column, "WrongResult", Theme.SurfaceSunken, Theme.Ink, "quiz.wrongHeading", "quiz.wrongNote", textLeft: Theme.SpaceLarge);
        var right = Result(column, "RightResult", Theme.Accent, Theme.OnAccent, "quiz.rightHeading", "quiz.rightNote", textLeft: Theme.SpaceLarge + BadgeSize + Theme.SpaceMedium);
        var (circle, badgeText) = Badge(right);

        var quiz = panel.AddComponent(new QuestionnairePanel
        {
            toggleGroup = group,
            toggle1 = answers[0],
            toggle2 = answers[1],
            toggle3 = answers[2],
            questionText = question,
            wrongResult = wrong,
            rightResult = right,
            plusTwoCircle = circle,
            plusTwoText = badgeText,
        });
        submit.Click += quiz.SubmitAnswer;
        panel.AddComponent(new NewQuestionFromTheTop { quiz = quiz, scroll = scroll.Scroll });
        return new QuizScreen(panel, quiz);
    }

    /// <summary>A verdict card at the foot of the screen, hidden until the feedback shows it.</summary>
    private static SceneNode Result(SceneNode column, string name, Color background, Color ink, string headingKey, string lineKey, float textLeft)
    {
        var card = Widgets.Image(column, name, background, Theme.CornerRadius);
        card.Node.SetActive(false);
        card.Node.Rect().BottomBand(Theme.Margin / 2, ResultHeight, side: Theme.Margin / 2);
        // Grows upwards from the foot of the screen when large text needs more lines.
        card.Node.AddComponent(new VerticalLayout { Padding = new Padding(textLeft, Theme.SpaceLarge, Theme.SpaceLarge, Theme.SpaceMedium), Spacing = 16 });
        card.Node.AddComponent(new HeightFitter { MinHeight = ResultHeight });

        var title = Words.Key(Widgets.Paragraph(card.Node, "Heading", "", Theme.HeadingSize, ink, minHeight: ResultHeight / 2 - 4 - Theme.SpaceLarge), headingKey, bold: true);
        title.Alignment = TextAlignment.BottomLeft;
        Words.Key(Widgets.Paragraph(card.Node, "Note", "", Theme.CaptionSize, ink), lineKey);
        return card.Node;
    }

    /// <summary>The "+1" badge on the right verdict, left of its words; the quiz fades it in and out.</summary>
    private static (Image Circle, RichLabel Text) Badge(SceneNode right)
    {
        var circle = Widgets.Image(right, "PlusTwoCircle", Theme.Surface, BadgeSize / 2);
        circle.Node.SetActive(false);
        circle.Node.AddComponent<IgnoredByLayout>();
        circle.Node.Rect().Place(new Vector2(0, 0.5f), new Vector2(Theme.SpaceLarge, 0), new Vector2(BadgeSize, BadgeSize));
        var text = Widgets.Label(right, "PlusTwoText", "<b>+1</b>", Theme.TitleSize, Theme.Accent);
        text.Node.SetActive(false);
        text.Node.AddComponent<IgnoredByLayout>();
        text.Alignment = TextAlignment.Center;
        // The circle keeps its size: large text shrinks to stay inside it.
        text.WordWrap = false;
        text.ShrinkToFit = true;
        text.Node.Rect().Place(new Vector2(0, 0.5f), new Vector2(Theme.SpaceLarge + Theme.SpaceMedium, 0), new Vector2(BadgeSize - 2 * Theme.SpaceMedium, BadgeSize));
        return (circle, text);
    }
}
