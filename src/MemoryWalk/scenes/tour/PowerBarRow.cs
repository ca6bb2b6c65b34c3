using System.Numerics;
using MemoryWalk.Language;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// The power bar: a row hanging under the top menu, "POWER" and a track of three cells that fills
/// with the quiz's right answers. It only shows the count; the visitor cannot drag it.
/// </summary>
internal static class PowerBarRow
{
    public const float Height = 96;

    private const float LabelWidth = 240;
    private const float TrackHeight = 28;

    public static Slider Create(SceneNode menu)
    {
        // The quiz finds it under this name and shows it while the quiz screen is up.
        var node = menu.AddChild("PowerSlider");
        node.SetActive(false);
        var rect = node.Rect();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SetOffsets(Vector2.Zero, new Vector2(0, Height));
        var row = TopMenu.Bar(node, "Row");

        var label = Words.Key(Widgets.Label(row, "Label", "", Theme.CaptionSize, Theme.Accent), "quiz.power", bold: true);
        label.Alignment = TextAlignment.Left;
        label.WordWrap = false;
        label.ShrinkToFit = true;
        label.Node.Rect().Place(new Vector2(0, 0.5f), new Vector2(Theme.Margin, 0), new Vector2(LabelWidth, Height));

        var track = Widgets.Image(row, "Track", Theme.SurfaceSunken, TrackHeight / 2);
        var trackRect = track.Node.Rect();
        trackRect.AnchorMin = new Vector2(0, 0.5f);
        trackRect.AnchorMax = new Vector2(1, 0.5f);
        trackRect.SetOffsets(new Vector2(Theme.Margin + LabelWidth, -TrackHeight / 2), new Vector2(-Theme.Margin, TrackHeight / 2));
        var fill = Widgets.Image(Widgets.Panel(track.Node, "Fill Area").Stretch().Node, "Fill", Theme.Accent, TrackHeight / 2);
        fill.Node.Rect().Stretch();

        // Two notches in the paper colour cut the track into one cell per right answer.
        foreach (var at in new[] { 1 / 3f, 2 / 3f })
        {
            var notch = Widgets.Image(track.Node, "Notch", Theme.Surface).Node.Rect();
            notch.AnchorMin = new Vector2(at, 0);
            notch.AnchorMax = new Vector2(at, 1);
            notch.Size = new Vector2(8, 0);
        }

        var slider = node.AddComponent<Slider>();
        slider.FillRect = fill.Node.Rect();
        // Not a control: it takes no presses, and is drawn at full strength all the same.
        slider.Colors = Theme.Tints with { Disabled = Color.White };
        slider.Interactable = false;
        return slider;
    }
}
