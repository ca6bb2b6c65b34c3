using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Scenes;

/// <summary>
/// Keys for the map scene: = (the + key) and − change the zoom by one, as does each notch of the
/// mouse wheel (away from you closer); the arrows pan a fifth of the view.
/// </summary>
public sealed class MapKeys : Component
{
    public MapView map = null!;

    private readonly WheelNotches _wheel = new();

    protected override void OnEveryFrame()
    {
        var zoom = map.Zoom + _wheel.Take(Input.Wheel);
        // Ctrl and + or − size the text instead.
        var textKeys = Input.IsKeyDown(Key.LeftControl) || Input.IsKeyDown(Key.RightControl);
        if (Input.WasKeyPressed(Key.Equal) && !textKeys) zoom += 1f;
        if (Input.WasKeyPressed(Key.Minus) && !textKeys) zoom -= 1f;

        // A fifth of a tile's span at the current zoom, in degrees of longitude.
        var step = 360.0 / Math.Pow(2, zoom) / 5;
        var east = (Input.WasKeyPressed(Key.Right) ? 1 : 0) - (Input.WasKeyPressed(Key.Left) ? 1 : 0);
        var north = (Input.WasKeyPressed(Key.Up) ? 1 : 0) - (Input.WasKeyPressed(Key.Down) ? 1 : 0);
        if (zoom == map.Zoom && east == 0 && north == 0) return;
        var center = map.Center;
        map.SetView(new LatLon(center.Latitude + north * step * Math.Cos(center.Latitude * Math.PI / 180), center.Longitude + east * step), zoom);
    }
}
