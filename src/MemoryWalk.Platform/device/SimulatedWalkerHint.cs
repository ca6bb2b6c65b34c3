using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// A small caption at the bottom left of the window with the simulated walker's keys, shown while
/// the location service runs on it. Presses pass through it to whatever lies below.
/// </summary>
public sealed class SimulatedWalkerHint : Component
{
    /// <summary>Over the app's canvases, under the permission prompt.</summary>
    public const int SortOrder = 900;

    public LocationService? service;

    private SceneNode? _pill;

    public bool IsShown => _pill is { ActiveSelf: true };

    protected internal override void OnCreated()
    {
        var canvas = Widgets.Canvas(Scene, "Simulated Walker Hint");
        canvas.SortOrder = SortOrder;
        var pill = Widgets.Image(canvas.Node, "Pill", Theme.Ink.WithAlpha(0.72f), cornerRadius: 999);
        pill.RaycastTarget = false;
        var label = Widgets.Label(pill.Node, "Keys", SimulatedWalker.KeyHint, Theme.CaptionSize, Theme.OnAccent);
        label.Node.Rect().Stretch(Theme.SpaceMedium, 0, Theme.SpaceMedium, 0);
        label.Alignment = TextAlignment.Center;
        label.WordWrap = false;
        var width = label.LayoutFor(float.PositiveInfinity).Width + 2 * Theme.SpaceMedium;
        pill.Node.Rect().Place(new Vector2(0, 1), new Vector2(Theme.SpaceMedium, -Theme.SpaceMedium), new Vector2(width, 72));
        _pill = pill.Node;
        _pill.SetActive(false);
    }

    protected internal override void OnEveryFrame()
    {
        var running = service is { provider: SimulatedWalker, Status: LocationStatus.Initializing or LocationStatus.Running };
        if (_pill is not null && _pill.ActiveSelf != running) _pill.SetActive(running);
    }
}
