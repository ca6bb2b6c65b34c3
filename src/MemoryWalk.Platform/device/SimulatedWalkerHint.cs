using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Device;

/// <summary>
/// A small caption at the bottom left of the window with the simulated walker's keys, shown while
/// the location service runs on the walker. It draws on a canvas of its own node, so a scene puts
/// it where the keys matter (a map screen) and it shows only while that node is active. Presses
/// pass through it to whatever lies below.
/// </summary>
public sealed class SimulatedWalkerHint : Component
{
    /// <summary>Over the app's canvases, under the permission prompt.</summary>
    public const int SortOrder = 900;

    /// <summary>The pill's height and its distance from the window's edges, in canvas units.</summary>
    public const float Height = 72;
    public const float Inset = Theme.SpaceMedium;

    private const float Padding = Theme.SpaceMedium;

    /// <summary>The location service; the scene's first when left empty.</summary>
    public LocationService? service;

    /// <summary>The words on the pill, which the app gives in its visitor's language.</summary>
    public string text = SimulatedWalker.KeyHint;

    private Canvas _canvas = null!;
    private SceneNode? _pill;
    private RichLabel _label = null!;
    private float _fittedTo = -1;

    public bool IsShown => _pill is { ActiveInHierarchy: true };

    protected internal override void OnCreated()
    {
        Node.Rect().Stretch();
        _canvas = Node.AddComponent(new Canvas { SortOrder = SortOrder });
        var pill = Widgets.Image(Node, "Pill", Theme.Ink.WithAlpha(0.72f), cornerRadius: 999);
        pill.RaycastTarget = false;
        _label = Widgets.Label(pill.Node, "Keys", text, Theme.CaptionSize, Theme.OnAccent);
        _label.Node.Rect().Stretch(Padding, 0, Padding, 0);
        _label.Alignment = TextAlignment.Center;
        _label.WordWrap = false;
        _pill = pill.Node;
        _pill.SetActive(false);
    }

    protected internal override void OnBecameActive() => service ??= Scene.FindFirst<LocationService>();

    protected internal override void OnEveryFrame()
    {
        var running = service is { provider: SimulatedWalker, Status: LocationStatus.Initializing or LocationStatus.Running };
        if (_pill is not null && _pill.ActiveSelf != running) _pill.SetActive(running);
        if (_label.Text != text)
        {
            _label.Text = text;
            _fittedTo = -1;
        }
        if (running) Fit();
    }

    /// <summary>One line along the bottom; in a window too narrow for it the type steps down.</summary>
    private void Fit()
    {
        var room = _canvas.Size.X - 2 * Inset;
        if (MathF.Abs(room - _fittedTo) < 0.5f) return;
        _fittedTo = room;
        _label.FontSize = Theme.CaptionSize;
        var text = _label.LayoutFor(float.PositiveInfinity).Width;
        if (text + 2 * Padding > room) _label.FontSize = Theme.CaptionSize * (room - 2 * Padding) / text;
        var width = MathF.Min(room, text + 2 * Padding);
        _pill!.Rect().Place(new Vector2(0, 1), new Vector2(Inset, -Inset), new Vector2(width, Height));
    }
}
