namespace MemoryWalk.Platform.Map;

/// <summary>An XYZ tile: zoom level, column from the west, row from the north.</summary>
public readonly record struct TileId(int Z, int X, int Y)
{
    public int Count => 1 << Z;

    /// <summary>The tile's north-west corner in normalised Mercator units.</summary>
    public (double X, double Y) Origin => ((double)X / Count, (double)Y / Count);

    public double Size => 1.0 / Count;

    public override string ToString() => $"{Z}/{X}/{Y}";
}
