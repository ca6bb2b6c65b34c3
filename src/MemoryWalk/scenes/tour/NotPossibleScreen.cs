using System.Numerics;
using MemoryWalk.Language;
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

    private const float ScoreHeight = 248;

    /// <summary>
    /// Where the cards lie: from half a card above the middle of the column to its foot, so a card of
    /// the usual height sits in the middle; with larger text it starts higher, up to the column's top.
    /// </summary>
    private sealed class CardArea : Component
    {
        protected override void OnBecameActive() => Fit();

        // Before the canvas lays out, which it does after all updates.
        protected override void OnEveryFrame() => Fit();

        private void Fit()
        {
            var rect = Node.Rect();
            var height = (rect.Canvas?.Size.Y ?? 0) - TopMenu.Height;
            var half = MathF.Min(CardHeight / 2 * Scene.Screen.TextScale, height / 2 - Theme.SpaceMedium);
            rect.AnchorMin = new Vector2(0, 0.5f);
            rect.AnchorMax = Vector2.One;
            rect.SetOffsets(new Vector2(Theme.Margin, -half), new Vector2(-Theme.Margin, 0));
        }
    }

    public static NotPossibleScreen Create(SceneNode canvas)
    {
        var (panel, column) = ScreenPanel.Create(canvas, "NotPossiblePanel", belowTopMenu: true);
        var area = Widgets.Panel(column, "Cards");
        area.Node.AddComponent<CardArea>();

        var popup = Card(area.Node, "PopupBackground", "notPossible.heading", out var popupCard);
        Words.Key(Widgets.Paragraph(popupCard, "Reason", "", Theme.CaptionSize, Theme.InkMuted, minHeight: 48), "notPossible.reason");
        Gap(popupCard, Theme.SpaceSmall);
        var excuse = Widgets.Paragraph(popupCard, "DynamicExcuse", "", Theme.BodySize * 1.2f, minHeight: 480);
        excuse.LineSpacing = Theme.ReadingLineSpacing;

        var final = Card(area.Node, "FinalBackground", "notPossible.finalHeading", out var finalCard);
        // At least what the card's usual height leaves above the score.
        var text = Words.Key(Widgets.Paragraph(finalCard, "Text", "", Theme.BodySize, minHeight: 319), "notPossible.finalText");
        text.LineSpacing = Theme.ReadingLineSpacing;
        // Keeps the score at the foot of the card.
        var spacer = finalCard.AddChild("Spacer");
        spacer.Rect();
        spacer.AddComponent<FlexibleHeight>();

        var score = Score(finalCard);

        var sequence = panel.AddComponent(new NotPossibleManager
        {
            popupBackground = popup,
            finalBackground = final,
            score = score,
            dynamicExcuse = excuse,
        });
        return new NotPossibleScreen(panel, sequence);
    }

    /// <summary>
    /// A surface card in its own scroll view over the area, for when large text makes it taller than
    /// the window; the scroll view has the opacity for the cross-fade. The card stacks a kicker, a
    /// heading and a short rule over what follows, and is never shorter than <see cref="CardHeight"/>.
    /// </summary>
    private static SceneNode Card(SceneNode area, string name, string headingKey, out SceneNode card)
    {
        var scroll = Widgets.ScrollView(area, name, padding: 0);
        scroll.Node.Rect().Stretch();
        scroll.Background.Color = Platform.Render.Color.Clear;
        scroll.Node.AddComponent<FadeGroup>();
        scroll.Content.Padding = default;

        var surface = Widgets.Image(scroll.Content.Node, "Card", Theme.Surface, Theme.CornerRadius);
        card = surface.Node;
        card.AddComponent(new VerticalLayout { Padding = Padding.All(Theme.SpaceLarge) });
        card.AddComponent(new HeightFitter { MinHeight = CardHeight });

        Words.Key(Widgets.Paragraph(card, "Kicker", "", Theme.CaptionSize, Theme.Accent, minHeight: 48), "notPossible.kicker", bold: true);
        Gap(card, 8);
        var title = Words.Key(Widgets.Paragraph(card, "Heading", "", Theme.TitleSize, minHeight: 100), headingKey, bold: true);
        title.Alignment = TextAlignment.BottomLeft;
        Gap(card, 20);
        var ruleRow = Gap(card, 8);
        Widgets.Image(ruleRow.Node, "Rule", Theme.Accent, cornerRadius: 4).Node.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(136, 8));
        Gap(card, 48);
        return scroll.Node;
    }

    private static UiRect Gap(SceneNode stack, float height)
    {
        var gap = Widgets.Panel(stack, "Gap");
        gap.Size = new Vector2(0, height);
        return gap;
    }

    /// <summary>The loss in large accent figures over a caption, at the foot of the final card under a hairline; the sequence writes the figures.</summary>
    private static SceneNode Score(SceneNode card)
    {
        var score = Widgets.Panel(card, "Score").Node;
        score.AddComponent(new VerticalLayout { Padding = new Padding(0, Theme.SpaceMedium, 0, 0) });
        score.AddComponent(new HeightFitter { MinHeight = ScoreHeight });
        var divider = Widgets.Image(score, "Divider", Theme.Divider);
        divider.Node.AddComponent<IgnoredByLayout>();
        divider.Node.Rect().TopBand(0, 3, side: 0);
        // The first label below the score is the one the sequence fills.
        var value = Widgets.Paragraph(score, "Value", "", Theme.TitleSize * 2, Theme.Accent, minHeight: 160);
        value.Alignment = TextAlignment.Left;
        value.Font = new Font(Font.Default.Bold, Font.Default.Bold);
        Words.Key(Widgets.Paragraph(score, "Caption", "", Theme.CaptionSize, Theme.InkMuted, minHeight: 48), "notPossible.scoreCaption");
        return score;
    }
}
