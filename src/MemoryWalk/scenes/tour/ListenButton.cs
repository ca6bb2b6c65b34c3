using System.Numerics;
using MemoryWalk.Flow;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>The Listen button at the left of a text screen's bottom row, beside the row's main button.</summary>
internal static class ListenButton
{
    /// <summary>Room for its longest label, "A preparar…".</summary>
    public const float Width = 320;

    /// <param name="row">The screen's foot row; the button takes its left end and <paramref name="beside"/> the rest.</param>
    public static ListenControl Add(SceneNode row, Button beside, SpeechPlayer player, params RichLabel[] read)
    {
        // The control writes its label, in the scene's language, as soon as it is shown.
        var button = Widgets.Button(row, "ListenButton", "", primary: false);
        var rect = button.Node.Rect().Stretch();
        rect.AnchorMax = new Vector2(0, 1);
        rect.SetOffsets(Vector2.Zero, new Vector2(Width, 0));
        beside.Node.Rect().Stretch(Width + Theme.SpaceMedium, 0, 0, 0);

        var control = button.Node.AddComponent(new ListenControl
        {
            player = player,
            buttonLabel = button.Label,
            readLabels = [.. read],
            announcer = player.Node.GetComponent<SpeechAnnouncer>(),
        });
        button.Button.Click += control.Press;
        return control;
    }
}
