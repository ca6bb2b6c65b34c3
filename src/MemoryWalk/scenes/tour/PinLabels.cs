using System.Numerics;
using MemoryWalk.Catalogue;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>
/// Names the map's pins on a canvas over the map, so the names stay sharp and face the viewer at
/// every zoom: the target's always, the other sites' wherever a name fits beside its pin without
/// covering one already placed, nearest the middle of the window first. Put it on the canvas's
/// node before the canvas, so the labels are laid out in the frame they move.
/// </summary>
public sealed class PinLabels : Component
{
    public const float TextSize = 28;

    private const float Gap = 6;
    private const float PadX = 14;
    private const float Height = TextSize * 1.5f;

    public AllLocationsPins pins = null!;
    public Transform targetPin = null!;
    public Camera camera = null!;

    /// <summary>The visited pins' picture: their names are written in the muted ink.</summary>
    public Sprite? visitedSprite;

    private readonly List<Tag> _tags = [];
    private readonly List<RectF> _taken = [];
    private readonly List<(float Distance, int Pin)> _order = [];
    private Tag _target = null!;

    protected override void OnCreated() => _target = NewTag(target: true);

    // After every update (drags, recentres, billboards) and before the canvas lays out.
    protected override void OnAfterUpdates()
    {
        var scale = Node.Rect().Canvas!.Scale;
        var window = new RectF(0, 0, Scene.Screen.Width / scale, Scene.Screen.Height / scale);
        _taken.Clear();

        var target = targetPin.Node.ActiveInHierarchy ? Icon(targetPin.Node) : null;
        Show(_target, target, Locations.targetLocation.name, scale, window);

        var list = pins.Pins;
        while (_tags.Count < list.Count) _tags.Add(NewTag(target: false));
        _order.Clear();
        var middle = window.Center * scale;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsMissing() || Icon(list[i]) is not { } icon) continue;
            var at = camera.WorldToScreenPoint(icon.Bounds.Center);
            if (at.Z > 0) _order.Add((Vector2.DistanceSquared(new Vector2(at.X, at.Y), middle), i));
        }
        _order.Sort();
        foreach (var (_, i) in _order)
        {
            var pin = list[i];
            var icon = Icon(pin);
            Show(_tags[i], icon, pin.Name[AllLocationsPins.PinNamePrefix.Length..], scale, window, muted: icon?.Sprite == visitedSprite);
        }
        foreach (var tag in _tags) tag.Commit();
        _target.Commit();
    }

    private void Show(Tag tag, SpriteRenderer? icon, string name, float scale, RectF window, bool muted = false)
    {
        if (icon is null) return;
        var bounds = icon.Bounds;
        var view = camera.Transform;
        // Beside the pin's head, which sits in the upper part of the icon.
        var head = camera.WorldToScreenPoint(bounds.Center + view.Up * (bounds.Size.Y * 0.2f));
        var side = camera.WorldToScreenPoint(bounds.Center + view.Right * (bounds.Extents.X * 0.9f));
        if (head.Z <= 0) return;

        tag.SetText(name.Trim(), muted);
        // To the right of the pin, else to its left, else over its head, slid into the window.
        var reach = MathF.Abs(side.X - head.X) / scale + Gap;
        var x = head.X / scale;
        var top = head.Y / scale - Height / 2;
        var right = new RectF(x + reach, top, tag.Width, Height);
        var left = right with { X = x - reach - tag.Width };
        var over = new RectF(Math.Clamp(x - tag.Width / 2, 0, MathF.Max(0, window.Width - tag.Width)), top - reach - Height, tag.Width, Height);
        foreach (var rect in (ReadOnlySpan<RectF>)[right, left, over])
        {
            if (!Inside(rect, window) || Covers(rect)) continue;
            _taken.Add(rect);
            tag.Place(rect);
            return;
        }
    }

    private bool Covers(RectF rect)
    {
        foreach (var taken in _taken)
        {
            if (taken.Overlaps(rect)) return true;
        }
        return false;
    }

    private static bool Inside(RectF rect, RectF window) =>
        rect.X >= window.X && rect.Y >= window.Y && rect.Right <= window.Right && rect.Bottom <= window.Bottom;

    private static SpriteRenderer? Icon(SceneNode pin) => pin.GetComponentInChildren<SpriteRenderer>();

    private Tag NewTag(bool target)
    {
        var backing = Widgets.Image(Node, target ? "Target Label" : "Pin Label", target ? Theme.Accent : Theme.Surface.WithAlpha(0.88f), cornerRadius: Height / 2);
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

    /// <summary>One name on the map: a pill with the text, placed where its pin is each frame, shown only when placed.</summary>
    private sealed class Tag(Image backing, RichLabel text, bool bold)
    {
        private string _name = "";
        private bool _muted;
        private bool _placed;

        public float Width { get; private set; }

        public void SetText(string name, bool muted)
        {
            if (name == _name && muted == _muted && Width > 0) return;
            _name = name;
            _muted = muted;
            text.Text = bold ? "<b>" + name + "</b>" : name;
            if (!bold) text.Color = muted ? Theme.InkMuted : Theme.Ink;
            Width = text.LayoutFor(float.PositiveInfinity).Width + 2 * PadX;
        }

        public void Place(RectF rect)
        {
            var node = backing.Node;
            node.Rect().Position = new Vector2(rect.X, rect.Y);
            node.Rect().Size = new Vector2(rect.Width, rect.Height);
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
