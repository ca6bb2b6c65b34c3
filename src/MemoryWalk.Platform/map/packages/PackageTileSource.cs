using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Map.Packages;

/// <summary>
/// The map's tiles from an offline package the visitor brought, read straight from the file (the
/// file is the cache, so nothing goes to the disk cache). Past the package's last zoom its deepest
/// tile is drawn scaled; below its first zoom, outside its bounds, where it has no tile and where
/// it fails, the built-in basemap shows. A fault is told once per cause, naming the file.
/// </summary>
public sealed class PackageTileSource : TileSource
{
    /// <summary>Inflated, a tile is some hundred kilobytes; a blob that claims more is a bomb.</summary>
    public const int MaxInflatedBytes = 8 * 1024 * 1024;

    private readonly OfflineBasemap _basemap;
    private readonly Action<string>? _warn;
    private readonly HashSet<string> _told = [];

    /// <param name="warn">Told each new cause of failure, from the worker that met it.</param>
    public PackageTileSource(TilePackage package, Action<string>? warn = null, OfflineBasemap? basemap = null)
    {
        Package = package;
        _warn = warn;
        _basemap = basemap ?? new OfflineBasemap();
        var key = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(Path.GetFullPath(package.Path)));
        CacheKey = "package-" + Convert.ToHexString(key)[..16];
    }

    public TilePackage Package { get; }

    /// <summary>The package's own credit; its file name when it names none.</summary>
    public override string Attribution => Package.Attribution is { Length: > 0 } credit ? credit : Package.FileName;

    /// <summary>Image tiles are shown scaled by the map past the last level; the source scales only for whoever asks deeper.</summary>
    public override int MaxZoom => Math.Max(Package.MaxZoom, 0);

    public override string CacheKey { get; }

    public override Task<TileAnswer> RequestAsync(TileId id, CacheValidators? validators, TimeProvider clock, CancellationToken cancel) =>
        Task.Run(() => TileAnswer.Of(Render(id)), cancel);

    /// <summary>
    /// Draws one tile on the calling thread, <paramref name="pixels"/> square (the package's own
    /// size when left out); never fails for a tile of the map: where the package cannot give it,
    /// the basemap's is drawn. An id outside the map is an <see cref="ArgumentException"/>.
    /// </summary>
    public DecodedImage Render(TileId id, int? pixels = null)
    {
        if (id.Z is < 0 or > 30 || (uint)id.X >= (uint)id.Count || (uint)id.Y >= (uint)id.Count) throw new ArgumentException($"tile {id} is no tile of the map");
        if (id.Z < Package.MinZoom || !Package.Bounds.Overlaps(id)) return Basemap(id, pixels);
        var source = id.Z > Package.MaxZoom ? Ancestor(id, Package.MaxZoom) : id;
        try
        {
            if (Package.ReadTile(source) is not { } blob) return Basemap(id, pixels);
            return Package.TileType switch
            {
                PackageTileType.Png or PackageTileType.Jpeg or PackageTileType.Webp => Picture(source, blob, id, pixels),
                _ => Failed(id, pixels, "type", $"its tiles are of type '{Package.TileTypeName}', which this map cannot draw"),
            };
        }
        catch (InvalidDataException e)
        {
            return Failed(id, pixels, e.Message, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(id, pixels, "read", $"the file cannot be read ({e.Message.TrimEnd('.')})");
        }
    }

    private DecodedImage Picture(TileId source, byte[] blob, TileId drawn, int? pixels)
    {
        var data = BoundedGzip.Inflate(blob, MaxInflatedBytes);
        if (!ImageCodec.TryDecode(data, MaxTilePixels, out var image, out var error))
            return Failed(drawn, pixels, "image", $"a tile is no image it can draw ({error})");
        return TileScaling.Part(image, source, drawn, pixels ?? image.Width);
    }

    private static TileId Ancestor(TileId id, int z) => new(z, id.X >> (id.Z - z), id.Y >> (id.Z - z));

    private DecodedImage Basemap(TileId id, int? pixels)
    {
        var image = _basemap.Render(id);
        return pixels is { } size && size != image.Width ? TileScaling.Part(image, id, id, size) : image;
    }

    /// <summary>The basemap's tile, after telling the cause once; <paramref name="cause"/> tells causes apart, <paramref name="message"/> is what is said.</summary>
    private DecodedImage Failed(TileId id, int? pixels, string cause, string message)
    {
        bool first;
        lock (_told) first = _told.Add(cause);
        if (first) _warn?.Invoke($"The map package {Package.FileName}: {message}. The built-in map shows where it fails.");
        return Basemap(id, pixels);
    }
}
