using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// The desktop's look of the location permission prompt: a card over the dimmed window with a
/// title, one sentence on why the tour needs the position, and Allow / Don't allow. The dimmed
/// backdrop takes every press, so nothing under it reacts until the prompt is answered.
/// </summary>
public sealed class PermissionPromptView : Component
{
    /// <summary>Drawn over every other canvas.</summary>
    public const int SortOrder = 1000;

    public LocationPermission? permission;

    /// <summary>The prompt's words, which the app gives in its visitor's language.</summary>
    public string title = PermissionPrompt.Title, reason = PermissionPrompt.Reason, allowLabel = PermissionPrompt.AllowLabel, denyLabel = PermissionPrompt.DenyLabel;

    /// <summary>The prompt's canvas while it is on show.</summary>
    public Canvas? Shown { get; private set; }

    protected internal override void OnCreated()
    {
        if (permission is null) return;
        permission.PromptOpened += Show;
        permission.Answered += OnAnswered;
    }

    protected internal override void OnDestroyed()
    {
        if (permission is not null)
        {
            permission.PromptOpened -= Show;
            permission.Answered -= OnAnswered;
        }
        Close();
    }

    private void Show(PermissionPrompt prompt)
    {
        var canvas = Widgets.Canvas(Scene, "Location Permission Prompt");
        canvas.SortOrder = SortOrder;
        Widgets.Image(canvas.Node, "Backdrop", Theme.Ink.WithAlpha(0.55f)).Node.Rect().Stretch();

        var card = Widgets.Image(canvas.Node, "Card", Theme.Surface, Theme.CornerRadius).Node;
        var rect = card.Rect();
        rect.AnchorMin = new(0, 0.5f);
        rect.AnchorMax = new(1, 0.5f);
        rect.SetOffsets(new(Theme.Margin, 0), new(-Theme.Margin, 0));
        card.AddComponent(new VerticalLayout { Padding = Padding.All(Theme.SpaceLarge), Spacing = Theme.SpaceMedium });
        card.AddComponent<HeightFitter>();

        Widgets.Paragraph(card, "Title", "<b>" + title + "</b>", Theme.HeadingSize);
        Widgets.Paragraph(card, "Reason", reason, Theme.BodySize, Theme.InkMuted).LineSpacing = Theme.ReadingLineSpacing;
        var allow = Widgets.Button(card, "Allow", allowLabel).Button;
        allow.Click += prompt.Allow;
        Widgets.Button(card, "Don't allow", denyLabel, primary: false).Button.Click += prompt.Deny;
        // From the keyboard: Enter allows, Escape does not.
        canvas.DefaultButton = allow;
        canvas.Cancel += prompt.Deny;
        Shown = canvas;
    }

    private void OnAnswered(bool granted) => Close();

    private void Close()
    {
        Shown?.Node.Destroy();
        Shown = null;
    }
}
