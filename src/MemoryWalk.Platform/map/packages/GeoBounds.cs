namespace MemoryWalk.Platform.Map.Packages;

/// <summary>The area a tile package covers, in degrees: west, south, east, north.</summary>
public readonly record struct GeoBounds(double West, double South, double East, double North)
{
    public static GeoBounds World { get; } = new(-180, -WebMercator.MaxLatitude, 180, WebMercator.MaxLatitude);

    public bool Contains(LatLon p) =>
        p.Longitude >= West && p.Longitude <= East && p.Latitude >= South && p.Latitude <= North;

    /// <summary>Whether any part of the tile lies inside; a tile that only touches the edge does not.</summary>
    public bool Overlaps(TileId id)
    {
        var (west, north) = WebMercator.Project(new LatLon(North, West));
        var (east, south) = WebMercator.Project(new LatLon(South, East));
        var (ox, oy) = id.Origin;
        return ox < east && ox + id.Size > west && oy < south && oy + id.Size > north;
    }

    /// <summary>South-west corner to north-east corner, each as a <see cref="LatLon"/> prints.</summary>
    public override string ToString() => $"{new LatLon(South, West)} to {new LatLon(North, East)}";
}
