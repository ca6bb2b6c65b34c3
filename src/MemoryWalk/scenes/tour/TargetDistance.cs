using System.Numerics;
using MemoryWalk.Catalogue;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Scenes.Tour;

/// <summary>How far the visitor is from the target, in the map's top left corner; shown only while the visitor's position is known.</summary>
public sealed class TargetDistance : Component
{
    public const float Height = 72;

    /// <summary>Canvas units at the window's top that are not map (the top menu).</summary>
    public float topClear;
    public Image pill = null!;
    public RichLabel label = null!;

    private double _metres = -1;
    private TextLanguage _language;

    public bool IsShown => pill.Node.ActiveSelf;

    /// <summary>The pill under <paramref name="canvas"/> and this component on the canvas's node, hidden until there is a fix.</summary>
    public static TargetDistance Create(SceneNode canvas, float topClear)
    {
        var pill = Widgets.Image(canvas, "Target Distance", Theme.Surface.WithAlpha(0.92f), cornerRadius: Height / 2);
        var label = Widgets.Label(pill.Node, "Text", "", Theme.CaptionSize, Theme.Ink);
        label.WordWrap = false;
        label.Alignment = TextAlignment.Center;
        label.Node.Rect().Stretch();
        pill.Node.SetActive(false);
        return canvas.AddComponent(new TargetDistance { topClear = topClear, pill = pill, label = label });
    }

    protected override void OnAfterUpdates()
    {
        var source = MapServices.Of(Scene).DefaultLocationSource;
        var shown = source.IsServiceEnabled && source.HasFix;
        var target = Flow.Tour.Of(Scene).Target;
        if (shown) SetDistance(Math.Round(Geodesy.Metres(source.CurrentPosition, new LatLon(target.latitude, target.longitude))));
        if (pill.Node.ActiveSelf != shown) pill.Node.SetActive(shown);
    }

    /// <summary>Writes the distance and sizes the pill to it, only when the whole metres or the language change.</summary>
    private void SetDistance(double metres)
    {
        var language = TourLanguage.Of(Scene).Current;
        if (metres == _metres && language == _language) return;
        _metres = metres;
        _language = language;
        label.Text = UiText.Format(language, "map.distance", DistanceText.Of(metres, language));
        var width = label.LayoutFor(float.PositiveInfinity).Width + 2 * Theme.SpaceMedium;
        pill.Node.Rect().Place(Vector2.Zero, new Vector2(Theme.SpaceMedium, topClear + Theme.SpaceMedium), new Vector2(width, Height));
    }
}
