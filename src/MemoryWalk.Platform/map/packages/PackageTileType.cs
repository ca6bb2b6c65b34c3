namespace MemoryWalk.Platform.Map.Packages;

/// <summary>What a package's tiles are: images, Mapbox Vector Tiles, or something this map cannot draw.</summary>
public enum PackageTileType
{
    Unknown,
    Png,
    Jpeg,
    Webp,
    Mvt,
}
