using System.Numerics;
using MemoryWalk.Catalogue;
using MemoryWalk.Language;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Scenes.Raster;

/// <summary>
/// Over the raster map: the target's name at the top, the keys at the bottom left and the tiles'
/// credit at the bottom right. Presses pass through to the map.
/// </summary>
public sealed class RasterCaption : Component
{
    public Mapping mapping = null!;

    private RichLabel _target = null!;

    protected override void OnCreated()
    {
        _target = Pill("Target", "", new Vector2(0.5f, 0f), new Vector2(0f, Theme.SpaceMedium), Theme.BodySize, Theme.Ink.WithAlpha(0.8f), Theme.OnAccent);
        Pill("Keys", Words.Now(Scene, "raster.keys"), new Vector2(0f, 1f), new Vector2(Theme.SpaceMedium, -Theme.SpaceMedium - 50f), Theme.CaptionSize, Theme.Ink.WithAlpha(0.72f), Theme.OnAccent);
        Pill("Attribution", mapping.tiles.Attribution, new Vector2(1f, 1f), new Vector2(-12f, -12f), 26f, Theme.Surface.WithAlpha(0.78f), Theme.InkMuted);
    }

    protected override void OnEveryFrame()
    {
        var name = Locations.targetLocation.name;
        if (_target.Text != name) Fit(_target, name);
    }

    private RichLabel Pill(string name, string text, Vector2 anchor, Vector2 offset, float size, Color backing, Color ink)
    {
        var pill = Widgets.Image(Node, name, backing, cornerRadius: 999);
        pill.RaycastTarget = false;
        var label = Widgets.Label(pill.Node, "Text", text, size, ink);
        label.Node.Rect().Stretch(Theme.SpaceMedium, 0, Theme.SpaceMedium, 0);
        label.Alignment = TextAlignment.Center;
        label.WordWrap = false;
        var lines = text.Split('\n').Length;
        pill.Node.Rect().Place(anchor, offset, new Vector2(0f, size * (0.8f + 1.4f * lines)));
        Fit(label, text);
        return label;
    }

    /// <summary>The pill hugs its text.</summary>
    private static void Fit(RichLabel label, string text)
    {
        label.Text = text;
        var pill = label.Node.Parent!.Rect();
        pill.Size = new Vector2(label.LayoutFor(float.PositiveInfinity).Width + 2 * Theme.SpaceMedium, pill.Size.Y);
    }
}
