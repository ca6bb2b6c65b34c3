using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Map.Packages;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Scenes;

/// <summary>
/// What <c>--tiles</c> gives a map: nothing (the built-in basemap), a server by its URL template,
/// or an offline package, opened here, whose faults reach the scene's log.
/// </summary>
public static class MapTiles
{
    /// <summary>The slippy map's source; none for the built-in basemap.</summary>
    public static TileSource? ForMap(Scene scene, string? tiles) =>
        tiles is null ? null : XyzTileSource.IsTemplate(tiles) ? new XyzTileSource(tiles) : Package(scene, tiles);

    public static RasterTiles ForRaster(Scene scene, string? tiles) =>
        tiles is null ? new OfflineRasterTiles() : XyzTileSource.IsTemplate(tiles) ? new ServerRasterTiles(tiles) : new PackageRasterTiles(Package(scene, tiles));

    /// <summary>Opens the package (a <see cref="FormatException"/> if it is none), and says at once when the tour's sites lie outside it.</summary>
    public static PackageTileSource Package(Scene scene, string file)
    {
        TilePackage package;
        try
        {
            package = TilePackage.Open(file);
        }
        catch (InvalidDataException e)
        {
            throw new FormatException($"'{file}' is no map package: {e.Message}. Expected --tiles FILE, {TilePackage.AcceptedForms}.");
        }
        void Warn(string warning) => scene.Post(() => scene.Log.Warning(warning));
        var outside = Locations.SitePositions.Count(p => !package.Bounds.Contains(new LatLon(p.Latitude, p.Longitude)));
        if (outside > 0)
            Warn($"The map package {package.FileName} covers {package.Bounds}: {outside} of the tour's {Locations.SitePositions.Count()} sites lie outside it, where the built-in map shows.");
        return new PackageTileSource(package, Warn);
    }
}
