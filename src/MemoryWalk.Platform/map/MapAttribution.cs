using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// The credit of the map's tile source, bottom right over the map, as tile providers' terms ask.
/// Put it on a node of a canvas; it follows the source once the map has one.
/// </summary>
public sealed class MapAttribution : Component
{
    public const float TextSize = 26f;

    public MapView? Map { get; set; }

    public RichLabel Label { get; private set; } = null!;

    protected internal override void OnCreated()
    {
        Node.Rect().Place(new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(640f, TextSize * 1.6f));
        var backing = Widgets.Image(Node, "Backing", Theme.Surface.WithAlpha(0.78f), cornerRadius: 10f);
        backing.Node.Rect().Stretch();
        Label = Widgets.Label(Node, "Text", "", TextSize, Theme.InkMuted);
        Label.Alignment = TextAlignment.Right;
        Label.WordWrap = false;
        Label.Node.Rect().Stretch(12f, 0f, 14f, 0f);
    }

    protected internal override void OnEveryFrame()
    {
        Map ??= MapServices.Of(Scene).SharedMap;
        var text = Map?.TileSource?.Attribution ?? "";
        if (Label.Text != text) Label.Text = text;
        // A backing hugs the text, so it never covers more of the map than it must.
        var width = Label.LayoutFor(float.PositiveInfinity).Width + 26f;
        var rect = Node.Rect();
        if (MathF.Abs(rect.Size.X - width) > 0.5f) rect.Size = new Vector2(width, rect.Size.Y);
    }
}
