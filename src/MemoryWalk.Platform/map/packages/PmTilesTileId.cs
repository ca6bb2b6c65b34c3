namespace MemoryWalk.Platform.Map.Packages;

/// <summary>
/// PMTiles numbers every tile of every zoom on one line: all tiles of the lower zooms first, then
/// the tiles of zoom z along a Hilbert curve over its 2^z × 2^z grid, so that neighbours on the
/// map lie near each other in the file.
/// </summary>
internal static class PmTilesTileId
{
    /// <summary>Past this the ids leave 64 bits.</summary>
    public const int MaxZoom = 31;

    public static ulong Of(TileId id)
    {
        if (id.Z is < 0 or > MaxZoom) throw new ArgumentOutOfRangeException(nameof(id), id, "no PMTiles id at this zoom");
        var n = 1UL << id.Z;
        ulong x = (uint)id.X, y = (uint)id.Y;
        if (x >= n || y >= n) throw new ArgumentOutOfRangeException(nameof(id), id, "no such tile");
        // The tiles of zooms 0 to z − 1: (4^z − 1) / 3.
        var before = ((1UL << (2 * id.Z)) - 1) / 3;
        ulong d = 0;
        for (var s = n >> 1; s > 0; s >>= 1)
        {
            var rx = (x & s) != 0 ? 1UL : 0UL;
            var ry = (y & s) != 0 ? 1UL : 0UL;
            d += s * s * ((3 * rx) ^ ry);
            // Turn the quadrant so the curve inside it runs the same way as the whole.
            if (ry == 0)
            {
                if (rx == 1)
                {
                    x = n - 1 - x;
                    y = n - 1 - y;
                }
                (x, y) = (y, x);
            }
        }
        return before + d;
    }
}
