namespace MemoryWalk.Platform.Map;

/// <summary>A rectangle of tiles at one zoom, both corners included.</summary>
internal readonly record struct TileRange(int Z, int MinX, int MinY, int MaxX, int MaxY)
{
    /// <summary>No tiles: what a map shows before its first view.</summary>
    public static TileRange None { get; } = new(-1, 0, 0, -1, -1);

    public bool Contains(TileId id) => id.Z == Z && id.X >= MinX && id.X <= MaxX && id.Y >= MinY && id.Y <= MaxY;

    /// <summary>Whether a tile of any zoom covers part of the range's ground.</summary>
    public bool Overlaps(TileId id)
    {
        var (ox, oy) = id.Origin;
        var n = 1 << Z;
        return ox + id.Size > (double)MinX / n && ox < (double)(MaxX + 1) / n
            && oy + id.Size > (double)MinY / n && oy < (double)(MaxY + 1) / n;
    }

    public IEnumerable<TileId> Tiles()
    {
        for (var y = MinY; y <= MaxY; y++)
        {
            for (var x = MinX; x <= MaxX; x++) yield return new TileId(Z, x, y);
        }
    }
}
