using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Tilemap;

/// <summary>Where the raster map's tiles come from: one request per tile, completed off the main thread.</summary>
public abstract class RasterTiles
{
    /// <summary>The credit the tiles' terms ask to be shown on the map.</summary>
    public abstract string Attribution { get; }

    /// <summary>Starts fetching the tile; a routine waits for <see cref="TileResponse.IsDone"/>.</summary>
    public abstract TileResponse Fetch(int zoom, int x, int y);
}

/// <summary>
/// Tiles from an XYZ server by a URL template with {z}, {x} and {y} (a base URL B serves
/// B/{z}/{x}/{y}.png), through the app's image client with its User-Agent and time-out.
/// </summary>
public sealed class ServerRasterTiles : RasterTiles
{
    private readonly string _template;
    private readonly HttpImageClient _http;

    public ServerRasterTiles(string urlTemplate, HttpImageClient? http = null, string attribution = "© OpenStreetMap contributors")
    {
        Attribution = attribution;
        _template = XyzTileSource.Checked(urlTemplate);
        _http = http ?? HttpImageClient.Shared;
    }

    public override string Attribution { get; }

    public string UrlOf(int zoom, int x, int y) => XyzTileSource.Expand(_template, zoom, x, y);

    public override TileResponse Fetch(int zoom, int x, int y) => new(_http.Get(UrlOf(zoom, x, y)));
}

/// <summary>
/// The built-in offline basemap as if it were a server: each tile is rendered, encoded as a PNG
/// and decoded again off the main thread, so it takes the same road as a downloaded one.
/// </summary>
public sealed class OfflineRasterTiles(OfflineBasemap? basemap = null) : RasterTiles
{
    private readonly OfflineBasemap _basemap = basemap ?? new OfflineBasemap();

    public override string Attribution => _basemap.Attribution;

    public override TileResponse Fetch(int zoom, int x, int y) => new(Task.Run(() =>
    {
        if (zoom is < 0 or > 30 || x < 0 || y < 0 || x >= 1L << zoom || y >= 1L << zoom)
            throw new InvalidDataException($"offline tile {zoom}/{x}/{y}: no such tile");
        var png = ImageCodec.EncodePng(_basemap.Render(new TileId(zoom, x, y)));
        return ImageCodec.TryDecode(png, ImageCodec.DefaultMaxPixels, out var image, out var error)
            ? image
            : throw new InvalidDataException($"offline tile {zoom}/{x}/{y}: {error}");
    }));
}

/// <summary>
/// One tile on its way: done, and then either an image or an error that names the tile (never a
/// URL's query string). Read it on the main thread once <see cref="IsDone"/> holds.
/// </summary>
public sealed class TileResponse
{
    private readonly ImageRequest? _request;
    private readonly Task<DecodedImage>? _render;

    public TileResponse(ImageRequest request) => _request = request;

    public TileResponse(Task<DecodedImage> render) => _render = render;

    public bool IsDone => _request?.IsDone ?? _render!.IsCompleted;

    public bool Succeeded => _request is { } r ? r.Succeeded && r.Image is not null : _render!.IsCompletedSuccessfully;

    public DecodedImage? Image => _request is { } r ? r.Image : _render!.IsCompletedSuccessfully ? _render.Result : null;

    public string Error => _request is { } r ? r.Error
        : _render!.Exception?.InnerException?.Message ?? "";
}
