using System.Numerics;
using System.Runtime.InteropServices;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// Names the map's pins on a canvas over the map, so the names stay sharp and face the viewer at
/// every zoom. The target's name always shows; another site's shows where it fits beside or over
/// its pin without covering a name already placed, another pin or the visitor's dot, nearest the
/// middle of the window first. Put it on the canvas's node before the canvas, so the names are laid out in the frame
/// they move.
/// </summary>
public sealed class PinLabels : Component
{
    public const float TextSize = 28;

    private const float Gap = 6;
    private const float PadX = 14;
    private const float PillHeight = TextSize * 1.5f;

    public AllLocationsPins pins = null!;
    public Transform targetPin = null!;
    public Camera camera = null!;

    /// <summary>A pill's height in canvas units, growing with the reader's text size.</summary>
    private float Height => PillHeight * Scene.Screen.TextScale;

    /// <summary>Controls drawn over the map, which no name may hide under.</summary>
    public List<UiRect> keepClear = [];

    /// <summary>Canvas units at the window's foot kept free of names (the walker's key hint is there).</summary>
    public float bottomClear;

    /// <summary>The visitor's marker, whose dot no name may cover.</summary>
    public VisitorMarker? visitor;

    /// <summary>The off-screen target's marker, which no name may cover.</summary>
    public TargetMarker? marker;

    /// <summary>The target pin's component, whose story Enter on the target's name opens.</summary>
    public MapPinLocation? arrival;

    private readonly List<Tag> _tags = [];
    private readonly List<Spot> _spots = [];
    private readonly List<RectF> _taken = [];
    private readonly List<RectF> _clear = [];
    // The shown pins' pictures and whose they are, which every place tried is checked against.
    private readonly List<RectF> _pictures = [];
    private readonly List<int> _pictureOwners = [];
    private readonly List<(float Distance, int Pin)> _order = [];
    private Tag _target = null!;
    private Spot _targetSpot;
    private RectF? _visitorDot;
    private RectF? _markerArea;
    // Each pin's name and ink while it shows, in the order of the pins.
    private readonly List<(string Name, bool Muted)> _names = [];

    // Everything the last placing was made from: while all of it holds, the names stand where they are.
    private bool _placedBefore;
    private Inputs _last;
    private readonly List<Spot> _lastSpots = [];
    private readonly List<RectF> _lastClear = [];
    private readonly List<(string Name, bool Muted)> _lastNames = [];

    /// <summary>The target's index among the spots: its name shows even where other pins crowd it.</summary>
    private const int Target = -1;

    protected override void OnCreated()
    {
        _target = NewTag(target: true);
        // Presses go on to the pin beneath; only the keyboard presses the name.
        var button = _target.Node.AddComponent<Button>();
        button.Click += () => arrival?.TransitionToNewObject();
    }

    /// <summary>
    /// Uses the lists a placing uses once, off the main thread (see MapWarmUp): the runtime compiles
    /// lists of our own value types when they are first used, which would land in the map's opening.
    /// </summary>
    public static void CompileLists()
    {
        List<Spot> spots = [default];
        List<(float Distance, int Pin)> order = [(1, 0), (0, 0)];
        List<RectF> taken = [default];
        order.Sort();
        foreach (var (_, i) in order) taken.Add(spots[i].Picture);
        foreach (var rect in taken) spots.Add(new Spot(false, default, 0, rect));
        List<(string Name, bool Muted)> names = [("", false)];
        _ = Same(spots, spots) && Same(taken, taken) && Same(names, names) && new Inputs() == default;
        spots.Clear();
        order.Clear();
        taken.Clear();
    }

    // After every update (drags, recentres, billboards) and before the canvas lays out.
    protected override void OnAfterUpdates()
    {
        var scale = Node.Rect().Canvas!.Scale;
        var window = new RectF(0, 0, Scene.Screen.Width / scale, Scene.Screen.Height / scale - bottomClear);
        var list = pins.Pins;
        while (_tags.Count < list.Count) _tags.Add(NewTag(target: false));

        _spots.Clear();
        _order.Clear();
        _pictures.Clear();
        _pictureOwners.Clear();
        _names.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var spot = list[i].IsMissing() ? default : SpotOf(Icon(list[i]), scale, window);
            _spots.Add(spot);
            if (!spot.Shown)
            {
                _names.Add(("", false));
                continue;
            }
            _pictures.Add(spot.Picture);
            _pictureOwners.Add(i);
            var site = list[i].GetComponent<SitePin>()!.site;
            _names.Add((site.name, site.wasVisited));
        }

        _visitorDot = VisitorDot(scale);
        // What no name may cover, read once: placing names moves none of it.
        _markerArea = marker is { IsShown: true } shown ? shown.Area : null;
        _clear.Clear();
        foreach (var control in keepClear)
        {
            // The controls' canvas has the same reference size as this one, so their units agree.
            if (control.Node.ActiveInHierarchy) _clear.Add(control.Rect);
        }
        _targetSpot = targetPin.Node.ActiveInHierarchy ? SpotOf(Icon(targetPin.Node), scale, window) : default;
        var targetName = Flow.Tour.Of(Scene).Target.name;
        var inputs = new Inputs(window, Scene.Screen.TextScale, _targetSpot, targetName, _visitorDot, _markerArea);
        if (_placedBefore && inputs == _last && Same(_spots, _lastSpots) && Same(_clear, _lastClear) && Same(_names, _lastNames)) return;
        Remember(inputs);

        foreach (var i in _pictureOwners) _order.Add((Vector2.DistanceSquared(_spots[i].Head, window.Center), i));
        _order.Sort();
        _taken.Clear();
        if (_targetSpot.Shown) Place(_target, _targetSpot, targetName, muted: false, window, own: Target);
        // A visited site's name is written in the muted ink.
        foreach (var (_, i) in _order) Place(_tags[i], _spots[i], _names[i].Name, _names[i].Muted, window, own: i);
        foreach (var tag in _tags) tag.Commit();
        _target.Commit();
    }

    private void Remember(Inputs inputs)
    {
        _placedBefore = true;
        _last = inputs;
        _lastSpots.Clear();
        _lastSpots.AddRange(_spots);
        _lastClear.Clear();
        _lastClear.AddRange(_clear);
        _lastNames.Clear();
        _lastNames.AddRange(_names);
    }

    private static bool Same<T>(List<T> now, List<T> before) => CollectionsMarshal.AsSpan(now).SequenceEqual(CollectionsMarshal.AsSpan(before));

    /// <summary>Where a pin's head is on the canvas and the box its picture takes; not shown when the head is off the window.</summary>
    private Spot SpotOf(SpriteRenderer? icon, float scale, RectF window)
    {
        if (icon is null) return default;
        var bounds = icon.Bounds;
        var view = camera.Transform;
        // The head sits in the upper part of the picture.
        var head = camera.WorldToScreenPoint(bounds.Center + view.Up * (bounds.Size.Y * 0.2f));
        var centre = camera.WorldToScreenPoint(bounds.Center);
        var side = camera.WorldToScreenPoint(bounds.Center + view.Right * bounds.Extents.X);
        if (head.Z <= 0) return default;
        var at = new Vector2(head.X, head.Y) / scale;
        if (!window.Contains(at)) return default;
        var halfWidth = MathF.Abs(side.X - centre.X) / scale;
        var picture = new RectF(centre.X / scale - halfWidth, centre.Y / scale - halfWidth * 1.5f, 2 * halfWidth, 3 * halfWidth);
        return new Spot(true, at, halfWidth * 0.8f + Gap, picture);
    }

    /// <summary>The box the visitor's dot takes on the canvas, while it shows.</summary>
    private RectF? VisitorDot(float scale)
    {
        if (visitor is not { IsShown: true } marker) return null;
        var position = marker.Transform.Position;
        var centre = camera.WorldToScreenPoint(position);
        if (centre.Z <= 0) return null;
        var edge = camera.WorldToScreenPoint(position + camera.Transform.Right * (marker.RimmedSize / 2));
        var radius = MathF.Abs(edge.X - centre.X) / scale;
        return new RectF(centre.X / scale - radius, centre.Y / scale - radius, 2 * radius, 2 * radius);
    }

    /// <summary>To the right of the pin, else to its left, else over its head slid into the window: the first place free of names and other pins.</summary>
    private void Place(Tag tag, Spot spot, string name, bool muted, RectF window, int own)
    {
        tag.SetText(name.Trim(), muted, Scene.Screen.TextScale);
        var top = spot.Head.Y - Height / 2;
        var right = new RectF(spot.Head.X + spot.Reach, top, tag.Width, Height);
        var left = right with { X = spot.Head.X - spot.Reach - tag.Width };
        var over = new RectF(Math.Clamp(spot.Head.X - tag.Width / 2, 0, MathF.Max(0, window.Width - tag.Width)), spot.Picture.Y - Gap - Height, tag.Width, Height);
        ReadOnlySpan<RectF> places = [right, left, over];
        foreach (var rect in places)
        {
            if (!Inside(rect, window) || IsTaken(rect, own)) continue;
            _taken.Add(rect);
            tag.Place(rect);
            return;
        }
        if (own != Target) return;
        // The target's name shows all the same: over other names and pins, over the visitor's dot only where nothing else is left.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var rect in places)
            {
                if (!Inside(rect, window) || (pass == 0 && OverVisitor(rect))) continue;
                _taken.Add(rect);
                tag.Place(rect);
                return;
            }
        }
    }

    private bool OverVisitor(RectF rect) => _visitorDot is { } dot && dot.Overlaps(rect);

    private bool IsTaken(RectF rect, int own)
    {
        if (OverVisitor(rect) || (_markerArea is { } area && area.Overlaps(rect))) return true;
        foreach (var taken in _taken)
        {
            if (taken.Overlaps(rect)) return true;
        }
        foreach (var clear in _clear)
        {
            if (clear.Overlaps(rect)) return true;
        }
        for (var k = 0; k < _pictures.Count; k++)
        {
            if (_pictureOwners[k] != own && _pictures[k].Overlaps(rect)) return true;
        }
        return own != Target && _targetSpot.Shown && _targetSpot.Picture.Overlaps(rect);
    }

    private static bool Inside(RectF rect, RectF window) =>
        rect.X >= window.X && rect.Y >= window.Y && rect.Right <= window.Right && rect.Bottom <= window.Bottom;

    private static SpriteRenderer? Icon(SceneNode pin) => pin.GetComponentInChildren<SpriteRenderer>();

    private Tag NewTag(bool target)
    {
        var backing = Widgets.Image(Node, target ? "Target Label" : "Pin Label", target ? Theme.Accent : Theme.Surface.WithAlpha(0.88f), cornerRadius: PillHeight / 2);
        backing.RaycastTarget = false;
        var text = Widgets.Label(backing.Node, "Text", "", TextSize, target ? Theme.OnAccent : Theme.Ink);
        text.WordWrap = false;
        text.Alignment = TextAlignment.Center;
        text.Node.Rect().Stretch();
        var rect = backing.Node.Rect();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        backing.Node.SetActive(false);
        return new Tag(backing, text, target);
    }

    /// <summary>A pin as the window shows it, in canvas units: its head, how far a name keeps from it, and its picture's box.</summary>
    private readonly record struct Spot(bool Shown, Vector2 Head, float Reach, RectF Picture);

    /// <summary>What a placing is made from besides the pins, the controls kept clear and the names.</summary>
    private readonly record struct Inputs(RectF Window, float TextScale, Spot Target, string TargetName, RectF? VisitorDot, RectF? MarkerArea);

    /// <summary>One name on the map: a pill with the text, placed where its pin is each frame, shown only when placed.</summary>
    private sealed class Tag(Image backing, RichLabel text, bool bold)
    {
        public SceneNode Node => backing.Node;

        private string _name = "";
        private bool _muted;
        private float _scale;
        private bool _placed;

        public float Width { get; private set; }

        public void SetText(string name, bool muted, float scale)
        {
            if (name == _name && muted == _muted && scale == _scale && Width > 0) return;
            _name = name;
            _muted = muted;
            _scale = scale;
            text.Text = bold ? "<b>" + name + "</b>" : name;
            if (!bold) text.Color = muted ? Theme.InkMuted : Theme.Ink;
            Width = text.LayoutFor(float.PositiveInfinity).Width + 2 * PadX;
        }

        public void Place(RectF rect)
        {
            var node = backing.Node;
            node.Rect().Position = new Vector2(rect.X, rect.Y);
            node.Rect().Size = new Vector2(rect.Width, rect.Height);
            backing.CornerRadius = rect.Height / 2;
            _placed = true;
        }

        /// <summary>Shows the tag if it was placed this frame, hides it otherwise; touches the node only on a change.</summary>
        public void Commit()
        {
            if (backing.Node.ActiveSelf != _placed) backing.Node.SetActive(_placed);
            _placed = false;
        }
    }
}
