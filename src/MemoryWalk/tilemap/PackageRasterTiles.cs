using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Map.Packages;

namespace MemoryWalk.Tilemap;

/// <summary>
/// The raster map's tiles from an offline package: each drawn off the main thread at the raster
/// map's 256 pixels (scaled past the package's last zoom, the basemap's where the package has
/// none), then taken through the JPEG cache like a downloaded one.
/// </summary>
public sealed class PackageRasterTiles(PackageTileSource source) : RasterTiles
{
    public const int TilePixels = 256;

    public PackageTileSource Source { get; } = source;

    public override string Attribution => Source.Attribution;

    public override TileResponse Fetch(int zoom, int x, int y) => new(Task.Run(() => Source.Render(new TileId(zoom, x, y), TilePixels)));
}
