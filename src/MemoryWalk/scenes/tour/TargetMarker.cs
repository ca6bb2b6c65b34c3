using System.Numerics;
using MemoryWalk.Catalogue;
using MemoryWalk.Language;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// While the target's pin is out of the map's view: a small marker at the map's edge, on the line
/// from the view's centre toward the target, with an arrow pointing there and the distance from
/// the visitor (from the view's centre without a fix) and the site's name. A tap on it brings the
/// target into the middle of the view; Enter, when it has the keyboard's ring, opens the site's
/// story, as a tap on the pin does. Put it on the map canvas's node before the canvas, so it is laid out in
/// the frame the map moves.
/// </summary>
public sealed class TargetMarker : Component
{
    public const float Height = 88;

    private const float ArrowSize = 64;
    private const float Padding = 20;
    private const float Gap = Theme.SpaceSmall;
    private const int Directions = 36;

    public MapView map = null!;
    public Transform targetPin = null!;
    public Camera camera = null!;

    /// <summary>Controls over the map, which the marker stops short of.</summary>
    public List<UiRect> keepClear = [];

    /// <summary>Canvas units at the window's top and foot that are not map (the top menu; the credit's band).</summary>
    public float topClear;
    public float bottomClear;

    /// <summary>The target pin's component, whose story Enter on the marker opens.</summary>
    public MapPinLocation? arrival;

    // One picture per ten degrees, made when first needed and shared by every marker.
    private static readonly Sprite?[] Arrows = new Sprite?[Directions];

    private Button _button = null!;
    private Image _arrow = null!;
    private RichLabel _label = null!;
    private double _metres = -1;
    private string _name = "";
    private TextLanguage _language;
    private SpriteRenderer? _picture;

    public bool IsShown => _button.Node.ActiveSelf;

    /// <summary>Where the marker was last placed, in canvas units.</summary>
    public RectF Area => _button.Node.Rect().Rect;

    private LatLon Target => new(Flow.Tour.Of(Scene).Target.latitude, Flow.Tour.Of(Scene).Target.longitude);

    protected override void OnCreated()
    {
        var parts = Widgets.Button(Node, "Target Marker", "");
        _button = parts.Button;
        var rect = _button.Node.Rect();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        parts.Background.CornerRadius = Height / 2;
        _label = parts.Label;
        _label.FontSize = Theme.CaptionSize;
        _label.Node.Rect().Stretch(Padding + ArrowSize, 0, Padding, 0);
        _arrow = Widgets.Image(_button.Node, "Arrow", Theme.OnAccent);
        _arrow.RaycastTarget = false;
        _arrow.Node.Rect().Place(new Vector2(0, 0.5f), new Vector2(Padding * 0.75f, 0), new Vector2(ArrowSize, ArrowSize));
        _button.Click += () => map.SetView(Target, map.Zoom);
        _button.KeyClick += () => arrival?.TransitionToNewObject();
        _button.Node.SetActive(false);
    }

    protected override void OnAfterUpdates()
    {
        var shown = Place();
        if (_button.Node.ActiveSelf != shown) _button.Node.SetActive(shown);
    }

    /// <summary>Puts the marker where it belongs this frame; false when it has no place (the pin is in view, or gone).</summary>
    private bool Place()
    {
        if (map.LoadState != MapLoadState.Initialized || !targetPin.Node.ActiveInHierarchy) return false;
        var scale = Node.Rect().Canvas!.Scale;
        var view = new RectF(0, topClear, Scene.Screen.Width / scale, Scene.Screen.Height / scale - topClear - bottomClear);
        if (InView(scale, view)) return false;

        var centre = map.GeoToWorld(map.Center, false);
        var origin = OnCanvas(centre, scale);
        // The way to the target as it leaves the centre, turned into the window's terms.
        var bearing = Geodesy.Bearing(map.Center, Target) * Math.PI / 180;
        var ahead = OnCanvas(centre + new Vector3((float)Math.Sin(bearing), 0f, (float)Math.Cos(bearing)), scale);
        if (origin is not { } o || ahead is not { } a || Vector2.DistanceSquared(o, a) < 1e-8f) return false;
        var direction = Vector2.Normalize(a - o);

        SetArrow(direction);
        SetDistance(Math.Round(Geodesy.Metres(From(), Target)));
        var half = new Vector2(_button.Node.Rect().Size.X, Height) / 2 + new Vector2(Gap);
        var inner = new RectF(view.X + half.X, view.Y + half.Y, view.Width - 2 * half.X, view.Height - 2 * half.Y);
        if (inner.Width <= 0 || inner.Height <= 0) return false;
        var start = Vector2.Clamp(o, new Vector2(inner.X, inner.Y), new Vector2(inner.Right, inner.Bottom));

        var t = Exit(start, direction, inner);
        foreach (var control in keepClear)
        {
            if (!control.Node.ActiveInHierarchy) continue;
            var r = control.Rect;
            t = MathF.Min(t, Entry(start, direction, new RectF(r.X - half.X, r.Y - half.Y, r.Width + 2 * half.X, r.Height + 2 * half.Y)));
        }
        _button.Node.Rect().Position = start + direction * t - half + new Vector2(Gap);
        return true;
    }

    /// <summary>The pin's picture lies in the map's part of the window.</summary>
    private bool InView(float scale, RectF view)
    {
        // The pin's picture never changes: found once.
        if (_picture.IsMissing()) _picture = targetPin.Node.GetComponentInChildren<SpriteRenderer>();
        var picture = _picture;
        var at = picture is null ? null : OnCanvas(picture.Bounds.Center, scale);
        return at is { } p && view.Contains(p);
    }

    private LatLon From()
    {
        var source = MapServices.Of(Scene).DefaultLocationSource;
        return source.IsServiceEnabled && source.HasFix ? source.CurrentPosition : map.Center;
    }

    private void SetArrow(Vector2 direction)
    {
        var index = (int)MathF.Round(MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI / (360f / Directions));
        index = (index % Directions + Directions) % Directions;
        var arrow = Arrows[index] ??= new Sprite(ArrowIcon.Make(index * 360f / Directions));
        if (!ReferenceEquals(_arrow.Sprite, arrow)) _arrow.Sprite = arrow;
    }

    /// <summary>Writes the distance and the site's name and sizes the marker to them, only when the whole metres or the site change.</summary>
    private void SetDistance(double metres)
    {
        var name = Flow.Tour.Of(Scene).Target.name;
        var language = TourLanguage.Of(Scene).Current;
        if (metres == _metres && name == _name && language == _language) return;
        _metres = metres;
        _name = name;
        _language = language;
        _label.Text = "<b>" + DistanceText.Of(metres, language) + "</b>  " + name.Trim();
        var width = Padding * 2 + ArrowSize + _label.LayoutFor(float.PositiveInfinity).Width;
        _button.Node.Rect().Size = new Vector2(width, Height);
    }

    private Vector2? OnCanvas(Vector3 world, float scale)
    {
        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0 ? new Vector2(p.X, p.Y) / scale : null;
    }

    /// <summary>How far along the ray from a point inside the rect it leaves it.</summary>
    private static float Exit(Vector2 o, Vector2 d, RectF r)
    {
        var x = d.X > 0 ? (r.Right - o.X) / d.X : d.X < 0 ? (r.X - o.X) / d.X : float.PositiveInfinity;
        var y = d.Y > 0 ? (r.Bottom - o.Y) / d.Y : d.Y < 0 ? (r.Y - o.Y) / d.Y : float.PositiveInfinity;
        return MathF.Min(x, y);
    }

    /// <summary>How far along the ray it enters the rect; infinity when it misses it or starts inside it.</summary>
    private static float Entry(Vector2 o, Vector2 d, RectF r)
    {
        var (near, far) = Slab(o.X, d.X, r.X, r.Right);
        var (nearY, farY) = Slab(o.Y, d.Y, r.Y, r.Bottom);
        near = MathF.Max(near, nearY);
        far = MathF.Min(far, farY);
        return near <= far && near > 0 ? near : float.PositiveInfinity;
    }

    private static (float Near, float Far) Slab(float o, float d, float low, float high)
    {
        if (d == 0) return o >= low && o <= high ? (float.NegativeInfinity, float.PositiveInfinity) : (float.PositiveInfinity, float.NegativeInfinity);
        var a = (low - o) / d;
        var b = (high - o) / d;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }
}
