using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Quiz;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// Screen 7: a card with the excuse why the memorial cannot be built yet, which cross-fades into
/// the final card in the same place; the points lost appear at the foot of the final card.
/// </summary>
internal sealed record NotPossibleScreen(SceneNode Panel, NotPossibleManager Sequence)
{
    private const float CardHeight = 920;

    private const string Kicker = "<b>MEMORIAL STATUS</b>";
    private const string FinalText = "Every site on this walk has its own reason why a memorial there is not yet possible. "
        + "Until one stands, the history the place keeps is passed on only by those who come looking for it.";

    private const float HeadingTop = 112;
    private const float RuleTop = 232;
    private const float TextTop = 288;
    private const float ScoreHeight = 248;

    public static NotPossibleScreen Create(SceneNode canvas)
    {
        var (panel, column) = ScreenPanel.Create(canvas, "NotPossiblePanel", belowTopMenu: true);
        var area = Widgets.Panel(column, "Cards");
        area.AnchorMin = new Vector2(0, 0.5f);
        area.AnchorMax = new Vector2(1, 0.5f);
        area.SetOffsets(new Vector2(Theme.Margin, -CardHeight / 2), new Vector2(-Theme.Margin, CardHeight / 2));

        var popup = Card(area.Node, "PopupBackground", "<b>Not yet possible</b>");
        var reason = Widgets.Label(popup, "Reason", "The reason given:", Theme.CaptionSize, Theme.InkMuted);
        reason.Node.Rect().TopBand(TextTop, 48, side: Theme.SpaceLarge);
        var excuse = Widgets.Label(popup, "DynamicExcuse", "", Theme.BodySize * 1.2f);
        excuse.LineSpacing = Theme.ReadingLineSpacing;
        excuse.Node.Rect().TopBand(TextTop + 48 + Theme.SpaceSmall, 480, side: Theme.SpaceLarge);

        var final = Card(area.Node, "FinalBackground", "<b>Postponed, again</b>");
        var text = Widgets.Label(final, "Text", FinalText, Theme.BodySize);
        text.LineSpacing = Theme.ReadingLineSpacing;
        text.Node.Rect().TopBand(TextTop, 340, side: Theme.SpaceLarge);

        var score = Score(area.Node);

        var sequence = panel.AddComponent(new NotPossibleManager
        {
            popupBackground = popup,
            finalBackground = final,
            score = score,
            dynamicExcuse = excuse,
        });
        return new NotPossibleScreen(panel, sequence);
    }

    /// <summary>A surface card filling the area, with its own opacity for the cross-fade, under a kicker, a heading and a short rule.</summary>
    private static SceneNode Card(SceneNode area, string name, string heading)
    {
        var card = Widgets.Image(area, name, Theme.Surface, Theme.CornerRadius);
        card.Node.Rect().Stretch();
        card.Node.AddComponent<FadeGroup>();

        Widgets.Label(card.Node, "Kicker", Kicker, Theme.CaptionSize, Theme.Accent).Node.Rect().TopBand(Theme.SpaceLarge, 48, side: Theme.SpaceLarge);
        var title = Widgets.Label(card.Node, "Heading", heading, Theme.TitleSize);
        title.Alignment = TextAlignment.BottomLeft;
        title.Node.Rect().TopBand(HeadingTop, 100, side: Theme.SpaceLarge);
        var rule = Widgets.Image(card.Node, "Rule", Theme.Accent, cornerRadius: 4).Node.Rect();
        rule.Place(Vector2.Zero, new Vector2(Theme.SpaceLarge, RuleTop), new Vector2(136, 8));
        return card.Node;
    }

    /// <summary>The loss in large accent figures over a caption, at the foot of the final card under a hairline; the sequence writes the figures.</summary>
    private static SceneNode Score(SceneNode area)
    {
        var score = Widgets.Panel(area, "Score").Node;
        score.Rect().BottomBand(Theme.SpaceLarge, ScoreHeight, side: Theme.SpaceLarge);
        Widgets.Image(score, "Divider", Theme.Divider).Node.Rect().TopBand(0, 3, side: 0);
        // The first label below the score is the one the sequence fills.
        var value = Widgets.Label(score, "Value", "", Theme.TitleSize * 2, Theme.Accent);
        value.Alignment = TextAlignment.Left;
        value.Font = new Font(Font.Default.Bold, Font.Default.Bold);
        value.Node.Rect().TopBand(Theme.SpaceMedium, 160, side: 0);
        Widgets.Label(score, "Caption", "points lost while the memorial waits", Theme.CaptionSize, Theme.InkMuted)
            .Node.Rect().BottomBand(0, 48, side: 0);
        return score;
    }
}
