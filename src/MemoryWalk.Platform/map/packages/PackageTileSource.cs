using System.Text.RegularExpressions;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map.Vector;

namespace MemoryWalk.Platform.Map.Packages;

/// <summary>
/// The map's tiles from an offline package the visitor brought, read straight from the file (the
/// file is the cache, so nothing goes to the disk cache). Vector tiles are drawn on the worker that
/// asks for them. Past the package's last zoom its deepest tile is drawn scaled (an image) or drawn
/// again at the zoom asked (a vector tile); below its first zoom, outside its bounds, where it has
/// no tile and where it fails, the built-in basemap shows. A fault is told once per cause, naming the file.
/// </summary>
public sealed partial class PackageTileSource : TileSource
{
    /// <summary>Vector tiles are drawn this many pixels square: sharp on the tilted map between two zooms, within the upload budget.</summary>
    public const int VectorTilePixels = 512;

    /// <summary>Vector tiles are drawn again down to this zoom, whatever the package's last one.</summary>
    public const int VectorMaxZoom = 20;

    /// <summary>Inflated, a tile is some hundred kilobytes; a blob that claims more is a bomb.</summary>
    public const int MaxInflatedBytes = 8 * 1024 * 1024;

    private readonly OfflineBasemap _basemap;
    private readonly VectorTileRenderer _vector;
    private readonly int _vectorPixels;
    private readonly Action<string>? _warn;
    private readonly HashSet<string> _told = [];

    /// <param name="warn">Told each new cause of failure, from the worker that met it.</param>
    /// <param name="vectorPixels">The size vector tiles are drawn at; the benchmark weighs others against <see cref="VectorTilePixels"/>.</param>
    public PackageTileSource(TilePackage package, Action<string>? warn = null, OfflineBasemap? basemap = null, VectorTileRenderer? vector = null, int vectorPixels = VectorTilePixels)
    {
        _vectorPixels = vectorPixels;
        Package = package;
        _warn = warn;
        _basemap = basemap ?? new OfflineBasemap();
        _vector = vector ?? new VectorTileRenderer();
        var key = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(Path.GetFullPath(package.Path)));
        CacheKey = "package-" + Convert.ToHexString(key)[..16];
    }

    public TilePackage Package { get; }

    /// <summary>The package's own credit; its file name when it names none.</summary>
    public override string Attribution => Package.Attribution is { Length: > 0 } credit ? credit : Package.FileName;

    /// <summary>
    /// Image tiles are shown scaled by the map past the last level (the source scales them only for
    /// whoever asks deeper); vector tiles are drawn again at the zoom shown, so lines stay thin and names sharp.
    /// </summary>
    public override int MaxZoom => Package.TileType == PackageTileType.Mvt ? Math.Max(Package.MaxZoom, VectorMaxZoom) : Package.MaxZoom;

    public override string CacheKey { get; }

    public override Task<TileAnswer> RequestAsync(TileId id, CacheValidators? validators, TimeProvider clock, CancellationToken cancel) =>
        Task.Run(() => TileAnswer.Of(Render(id)), cancel);

    /// <summary>
    /// Draws one tile on the calling thread, <paramref name="pixels"/> square (an image tile's own
    /// size or the vector tiles' size when left out); never fails for a tile of the map: where the package cannot give it,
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
                PackageTileType.Mvt => _vector.Render(source, blob, id, pixels ?? _vectorPixels),
                _ => Failed(id, pixels, "type", $"its tiles are of type '{Package.TileTypeName}', which this map cannot draw"),
            };
        }
        catch (InvalidDataException e)
        {
            return Failed(id, pixels, CauseOf(e.Message), e.Message);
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

    /// <summary>A fault's words without its numbers and details: one cause, however many tiles it meets.</summary>
    private static string CauseOf(string message) => Numbers().Replace(message.Split(" (")[0], "#");

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Numbers();

    /// <summary>The basemap's tile, after telling the cause once; <paramref name="cause"/> tells causes apart, <paramref name="message"/> is what is said.</summary>
    private DecodedImage Failed(TileId id, int? pixels, string cause, string message)
    {
        bool first;
        lock (_told) first = _told.Add(cause);
        if (first) _warn?.Invoke($"The map package {Package.FileName}: {message}. The built-in map shows where it fails.");
        return Basemap(id, pixels);
    }
}
