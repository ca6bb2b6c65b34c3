using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.Physics;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// Which tiles cover a map's view: the zoom they are fetched at and the range the camera sees,
/// from where the screen's corners and edges meet the map plane. Geometry only; it changes nothing.
/// </summary>
internal static class TileCover
{
    /// <summary>Half a tile image's own width: drawn smaller, a tile wastes most of its pixels.</summary>
    public const float MinTilePixels = 128f;

    // A tilted camera sees to the horizon; past this many tiles from the centre it sees nothing useful.
    private const int MaxReach = 6;

    // The screen's corners and edge middles, as fractions of its size.
    private static readonly (float X, float Y)[] ScreenPoints = [(0f, 0f), (0.5f, 0f), (1f, 0f), (0f, 0.5f), (1f, 0.5f), (0f, 1f), (0.5f, 1f), (1f, 1f)];

    /// <summary>
    /// The zoom the tiles are fetched at: the whole level nearest the map's zoom, within the
    /// source's range, and a level coarser for each halving it takes to draw a tile at least
    /// <see cref="MinTilePixels"/> wide in the middle of the view. A camera far from the map (a
    /// wide window pulls the tour's camera back) would otherwise need hundreds of tiny tiles.
    /// </summary>
    private static int Zoom(MapView map, Camera? camera, TileSource source, HitPlane plane)
    {
        var z = Math.Clamp((int)MathF.Round(map.Zoom), source.MinZoom, source.MaxZoom);
        var pixelsPerUnit = PixelsPerUnitAtCentre(map, camera, plane);
        while (z > source.MinZoom && map.TileWorldSize * MathF.Pow(2f, map.Zoom - z) * pixelsPerUnit < MinTilePixels) z--;
        return z;
    }

    /// <summary>The tiles the camera sees, with the map's margin, never more than a few tiles from the centre.</summary>
    public static TileRange Range(MapView map, Camera? camera, TileSource source)
    {
        var plane = PlaneOf(map);
        var z = Zoom(map, camera, source, plane);
        var n = 1 << z;
        var (cx, cy) = WebMercator.Project(map.Center);
        var centre = ((int)Math.Floor(cx * n), (int)Math.Floor(cy * n));
        int minX = centre.Item1, maxX = centre.Item1, minY = centre.Item2, maxY = centre.Item2;
        Span<(double X, double Y)> footprint = stackalloc (double, double)[ScreenPoints.Length];
        foreach (var (x, y) in footprint[..ViewFootprint(map, camera, plane, footprint)])
        {
            var tx = (int)Math.Floor(x * n);
            var ty = (int)Math.Floor(y * n);
            minX = Math.Min(minX, tx); maxX = Math.Max(maxX, tx);
            minY = Math.Min(minY, ty); maxY = Math.Max(maxY, ty);
        }
        var m = map.TileMargin;
        return new TileRange(z,
            Math.Clamp(Math.Max(minX - m, centre.Item1 - MaxReach), 0, n - 1),
            Math.Clamp(Math.Max(minY - m, centre.Item2 - MaxReach), 0, n - 1),
            Math.Clamp(Math.Min(maxX + m, centre.Item1 + MaxReach), 0, n - 1),
            Math.Clamp(Math.Min(maxY + m, centre.Item2 + MaxReach), 0, n - 1));
    }

    /// <summary>Squared distance in Mercator units from a tile's middle to a point: nearest tiles go first.</summary>
    public static double Distance(TileId id, (double X, double Y) point)
    {
        var (ox, oy) = id.Origin;
        var dx = ox + id.Size / 2 - point.X;
        var dy = oy + id.Size / 2 - point.Y;
        return dx * dx + dy * dy;
    }

    /// <summary>Window pixels per world unit where the middle of the view meets the map; infinite without a camera, so nothing coarsens.</summary>
    private static float PixelsPerUnitAtCentre(MapView map, Camera? camera, HitPlane plane)
    {
        if (camera is null) return float.PositiveInfinity;
        var height = map.Scene.Screen.Height;
        var worldScale = map.Transform.LossyScale.X;
        if (camera.Orthographic) return height / (2f * camera.OrthographicSize) * worldScale;
        var distance = DistanceToPlane(plane, camera, camera.ScreenPointToRay(new Vector2(map.Scene.Screen.Width / 2f, height / 2f)));
        return height / (2f * distance * MathF.Tan(Rotation.Radians(camera.FieldOfView) / 2f)) * worldScale;
    }

    /// <summary>Where the screen's corners and edge middles meet the map plane, in normalised Mercator units; how many there are (none without a camera).</summary>
    private static int ViewFootprint(MapView map, Camera? camera, HitPlane plane, Span<(double X, double Y)> points)
    {
        if (camera is null) return 0;
        var w = map.Scene.Screen.Width;
        var h = map.Scene.Screen.Height;
        var toLocal = map.Transform.WorldToLocal;
        for (var i = 0; i < ScreenPoints.Length; i++)
        {
            var ray = camera.ScreenPointToRay(new Vector2(ScreenPoints[i].X * w, ScreenPoints[i].Y * h));
            points[i] = map.LocalToMercator(Vector3.Transform(ray.GetPoint(DistanceToPlane(plane, camera, ray)), toLocal));
        }
        return ScreenPoints.Length;
    }

    /// <summary>Along the ray to the map plane; a ray that misses it, or meets it beyond the far clip, stops at the far clip.</summary>
    private static float DistanceToPlane(HitPlane plane, Camera camera, Ray ray) =>
        plane.Raycast(ray, out var distance) && distance > 0 && distance <= camera.FarClip ? distance : camera.FarClip;

    private static HitPlane PlaneOf(MapView map) => new(map.Transform.Up, map.Transform.Position);
}
