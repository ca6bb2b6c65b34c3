using System.Numerics;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Tilemap;

// Web-Mercator tile numbers in single precision, as the tile servers number them. The slippy
// map's WebMercator works in doubles; these must round exactly as the map's pins and keys expect.
public sealed partial class Mapping
{
    private const float DegreesToRadians = 0.017453292f;
    private const float Pi = 3.1415927f;

    /// <summary>Fractional tile numbers of a point at a zoom level, every step rounded to a float.</summary>
    public static Vector2 LatLongToTileFloat(float lat, float lon, int zoom)
    {
        // C# masks a shift count to five bits: the zoom modulo 32.
        float n = 1 << zoom;
        var x = (lon + 180f) / 360f * n;
        var r = lat * DegreesToRadians;
        var m = MathF.Log(MathF.Tan(r) + 1f / MathF.Cos(r));
        var y = (m / -Pi + 1f) * 0.5f * n;
        return new Vector2(x, y);
    }

    /// <summary>The tile that holds the point: the fractional numbers floored.</summary>
    public static (int X, int Y) LatLongToTile(float lat, float lon, int zoom)
    {
        var t = LatLongToTileFloat(lat, lon, zoom);
        return ((int)MathF.Floor(t.X), (int)MathF.Floor(t.Y));
    }

    /// <summary>Whole tile numbers of the tile under the main camera.</summary>
    public Vector2 CameraToTileCoords() => CameraToTileCoords(MainCamera.Transform.Position, tileSize, centerTile);

    /// <summary>Tiles needed on each side of the grid's centre to cover the main camera's view.</summary>
    public int CalculateTileRange()
    {
        var camera = MainCamera;
        return CalculateTileRange(camera.OrthographicSize, camera.Aspect, tileSize);
    }

    internal static Vector2 CameraToTileCoords(Vector3 camera, float tileSize, Vector2 center)
    {
        var s = tileSize * 0.01f;
        var qx = camera.X / s;
        var qy = -camera.Y / s;
        var rx = (int)Math.Round((double)qx, MidpointRounding.ToEven);
        var ry = (int)Math.Round((double)qy, MidpointRounding.ToEven);
        return new Vector2(center.X + rx, center.Y + ry);
    }

    /// <summary>
    /// Half-extents over the tile step, not over tileSize itself: the tiles are a step wide, so the
    /// grid then covers the view at every orthographic size.
    /// </summary>
    internal static int CalculateTileRange(float orthographicSize, float aspect, float tileSize)
    {
        var h = 2f * orthographicSize;
        var w = h * aspect;
        var d = tileSize * 0.01f;
        var kx = (int)MathF.Ceiling(w * 0.5f / d);
        var ky = (int)MathF.Ceiling(h * 0.5f / d);
        return Math.Max(kx, ky);
    }

    private Camera MainCamera => Scene.MainCamera ?? throw new InvalidOperationException("The raster map needs a main camera in the scene.");
}
