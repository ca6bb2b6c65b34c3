using System.Numerics;
using MemoryWalk.Flow;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>The Listen button at the left of a text screen's bottom row, beside the row's main button.</summary>
internal static class ListenButton
{
    /// <summary>Room for its longest label, "Preparing…".</summary>
    public const float Width = 320;

    public static ListenControl Add(SceneNode column, Button beside, SpeechPlayer player, params RichLabel[] read)
    {
        var button = Widgets.Button(column, "ListenButton", "Listen", primary: false);
        var rect = button.Node.Rect().BottomBand(Theme.Margin, Theme.ControlHeight);
        rect.AnchorMax = new Vector2(0, 1);
        rect.SetOffsets(new Vector2(Theme.Margin, -Theme.Margin - Theme.ControlHeight), new Vector2(Theme.Margin + Width, -Theme.Margin));
        beside.Node.Rect().SetOffsets(new Vector2(Theme.Margin + Width + Theme.SpaceMedium, -Theme.Margin - Theme.ControlHeight), new Vector2(-Theme.Margin, -Theme.Margin));

        var control = button.Node.AddComponent(new ListenControl
        {
            player = player,
            buttonLabel = button.Node.GetComponentInChildren<RichLabel>(includeInactive: true)!,
            readLabels = [.. read],
        });
        button.Click += control.Press;
        return control;
    }
}
