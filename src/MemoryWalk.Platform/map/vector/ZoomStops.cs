namespace MemoryWalk.Platform.Map.Vector;

/// <summary>
/// A value given at a few zoom levels, read in between geometrically (a road twice as wide a
/// level closer looks right at every level between) and held flat past the first and last stop.
/// </summary>
public sealed class ZoomStops
{
    private readonly (float Zoom, float Value)[] _stops;

    public ZoomStops(IReadOnlyList<(float Zoom, float Value)> stops)
    {
        if (stops.Count == 0) throw new ArgumentException("A zoom table needs at least one stop.", nameof(stops));
        for (var i = 0; i < stops.Count; i++)
        {
            if (!(stops[i].Value > 0)) throw new ArgumentException($"Zoom table values must be above 0, not {stops[i].Value}.", nameof(stops));
            if (i > 0 && !(stops[i].Zoom > stops[i - 1].Zoom)) throw new ArgumentException("Zoom table stops must rise in zoom.", nameof(stops));
        }
        _stops = [.. stops];
    }

    public float At(float zoom)
    {
        if (zoom <= _stops[0].Zoom) return _stops[0].Value;
        for (var i = 1; i < _stops.Length; i++)
        {
            var (z1, v1) = _stops[i];
            if (zoom > z1) continue;
            var (z0, v0) = _stops[i - 1];
            var t = (zoom - z0) / (z1 - z0);
            return v0 * MathF.Pow(v1 / v0, t);
        }
        return _stops[^1].Value;
    }
}
