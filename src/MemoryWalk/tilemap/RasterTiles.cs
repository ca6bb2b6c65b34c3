using System.Collections.Concurrent;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Tilemap;

/// <summary>Where the raster map's tiles come from: one request per tile, completed off the main thread.</summary>
public abstract class RasterTiles
{
    /// <summary>The credit the tiles' terms ask to be shown on the map.</summary>
    public abstract string Attribution { get; }

    /// <summary>Starts fetching the tile; the map's worker awaits <see cref="TileResponse.Work"/>.</summary>
    public abstract TileResponse Fetch(int zoom, int x, int y);

    /// <summary>
    /// The same, for a tile the map may stop wanting: cancelling ends the request. Sources that
    /// answer at once need not listen.
    /// </summary>
    public virtual TileResponse Fetch(int zoom, int x, int y, CancellationToken cancel) => Fetch(zoom, x, y);

    /// <summary>The faults a source has ridden out since it was last asked (a server away, say), each as its reason.</summary>
    public virtual IEnumerable<string> TakePassingFaults() => [];
}

/// <summary>
/// Tiles from an XYZ server by a URL template with {z}, {x} and {y} (a base URL B serves
/// B/{z}/{x}/{y}.png), asked through the slippy map's source, so they share its client (User-Agent,
/// 10 s time-out), its pixel limit and its rule for a server that refuses the client. A handful go
/// at once; server errors and time-outs pause the server and are asked again, until they come
/// or the map stops wanting them.
/// </summary>
public sealed class ServerRasterTiles : RasterTiles
{
    /// <summary>As many requests as a browser sends one host at once.</summary>
    public const int RequestsAtOnce = 6;

    private readonly XyzTileSource _source;
    private readonly ServerGate _gate;
    private readonly ConcurrentQueue<string> _passingFaults = new();

    /// <param name="firstPause">The pause after a server's first error or time-out; it doubles with each one after, up to a minute.</param>
    public ServerRasterTiles(string urlTemplate, HttpImageClient? http = null, string attribution = "© OpenStreetMap contributors", TimeSpan? firstPause = null)
    {
        _source = new XyzTileSource(urlTemplate, attribution, http);
        _gate = new ServerGate(RequestsAtOnce, firstPause ?? TimeSpan.FromSeconds(1), TimeSpan.FromMinutes(1));
    }

    public override string Attribution => _source.Attribution;

    public override TileResponse Fetch(int zoom, int x, int y) => Fetch(zoom, x, y, CancellationToken.None);

    public override TileResponse Fetch(int zoom, int x, int y, CancellationToken cancel) => new(Task.Run(() => FetchAsync(new TileId(zoom, x, y), cancel), cancel));

    public override IEnumerable<string> TakePassingFaults()
    {
        while (_passingFaults.TryDequeue(out var reason)) yield return reason;
    }

    private async Task<DecodedImage> FetchAsync(TileId id, CancellationToken cancel)
    {
        while (true)
        {
            await _gate.EnterAsync(cancel).ConfigureAwait(false);
            TileAnswer answer;
            try
            {
                answer = await _source.RequestAsync(id, null, TimeProvider.System, cancel).ConfigureAwait(false);
            }
            catch
            {
                _gate.Leave(fault: false);
                throw;
            }
            var passing = answer.TryAgainSoon || answer.TimedOut;
            _gate.Leave(passing);
            if (answer.Image is { } image) return image;
            if (!passing) throw new InvalidDataException(Reason(answer));
            _passingFaults.Enqueue(answer.Error ?? "the tile server did not answer");
        }
    }

    private static string Reason(TileAnswer answer) => answer switch
    {
        { Missing: true } => "the tile server has no such tile (HTTP 404)",
        // Nothing was kept, so nothing was asked to be validated: the server's answer carries no tile.
        { NotModified: true } => "the tile server answered HTTP 304 (not modified) to a request for a tile not kept here",
        _ => answer.Error ?? "the tile server sent no tile",
    };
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
        return ImageCodec.TryDecode(png, TileSource.MaxTilePixels, out var image, out var error)
            ? image
            : throw new InvalidDataException($"offline tile {zoom}/{x}/{y}: {error}");
    }));
}

/// <summary>
/// One tile on its way: once <see cref="Work"/> has ended, either an image, or an error that names
/// the tile (never a URL's query string), or cancelled.
/// </summary>
public sealed class TileResponse(Task<DecodedImage> work)
{
    public Task<DecodedImage> Work { get; } = work;

    public bool Succeeded => Work.IsCompletedSuccessfully;

    /// <summary>The map stopped wanting the tile before it came.</summary>
    public bool Cancelled => Work.IsCanceled;

    public DecodedImage? Image => Succeeded ? Work.Result : null;

    public string Error => Work.Exception?.InnerException?.Message ?? "";
}
