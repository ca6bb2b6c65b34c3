namespace MemoryWalk.Platform.Map;

/// <summary>
/// Fills a map's tiles from its source: from the memory cache at once, else through a queue,
/// nearest first, a few requests at a time, each on a worker that also builds the image's smaller
/// levels. Answers come back through <see cref="Scene.Post"/> and reach textures a few per frame.
/// A failed tile is tried again after a back-off that doubles up to a minute. An expired copy shows
/// while its revalidation runs; those run in slots of their own, so a hanging server's
/// revalidations never hold up tiles not yet shown. A tile forgotten stops its request.
/// </summary>
internal sealed class TileLoader
{
    private const double FirstRetrySeconds = 2;
    private const double LongestRetrySeconds = 60;

    private readonly MapView _map;
    private readonly TileSource _source;
    private readonly List<MapTile> _queue = [];
    private readonly Dictionary<TileId, Request> _inFlight = [];
    private readonly Dictionary<TileId, Request> _revalidating = [];
    private readonly List<(MapTile Tile, Func<CancellationToken, Task<TileResult>> Revalidate)> _stale = [];
    private readonly Queue<(MapTile Tile, TileResult Result)> _arrived = new();
    private readonly List<MapTile> _failed = [];
    private readonly HashSet<string> _reported = [];

    public TileLoader(MapView map, TileSource source)
    {
        _map = map;
        _source = source;
    }

    /// <summary>Takes a new tile: its image at once if memory has it, else a place in the queue.</summary>
    public void Load(MapTile tile)
    {
        if (_map.Services.TileCache.Memory.TryGet(_source.KeyOf(tile.Id), out var image)) _arrived.Enqueue((tile, TileResult.Of(image)));
        else _queue.Add(tile);
    }

    /// <summary>Drops a tile that is going: its request and revalidation are cancelled, down to the connection.</summary>
    public void Forget(MapTile tile)
    {
        if (_inFlight.Remove(tile.Id, out var request)) request.Cancel.Cancel();
        if (_revalidating.Remove(tile.Id, out var revalidation)) revalidation.Cancel.Cancel();
        _stale.RemoveAll(s => s.Tile == tile);
        _queue.Remove(tile);
        _failed.Remove(tile);
    }

    /// <summary>Orders the waiting tiles by distance from the view's centre.</summary>
    public void NearestFirst((double X, double Y) centre) =>
        _queue.Sort((a, b) => TileCover.Distance(a.Id, centre).CompareTo(TileCover.Distance(b.Id, centre)));

    /// <summary>Per frame: hand a few arrived tiles to their textures, queue failed ones that are due, start requests.</summary>
    public void Pump()
    {
        var budget = _map.UploadsPerFrame;
        while (budget > 0 && _arrived.TryDequeue(out var arrived))
        {
            if (arrived.Tile.IsDestroyed) continue;
            if (Apply(arrived.Tile, arrived.Result)) budget--;
        }
        RetryFailed();
        Start();
    }

    /// <summary>Starts waiting requests and revalidations while their slots allow.</summary>
    public void Start()
    {
        var cache = _map.Services.TileCache;
        while (_inFlight.Count < _map.MaxTilesInFlight && _queue.Count > 0)
        {
            var tile = _queue[0];
            _queue.RemoveAt(0);
            Run(_inFlight, tile, token => TileFetch.LoadAsync(_source, tile.Id, cache, token));
        }
        while (_revalidating.Count < _map.MaxTilesInFlight && _stale.Count > 0)
        {
            var (tile, revalidate) = _stale[0];
            _stale.RemoveAt(0);
            Run(_revalidating, tile, revalidate);
        }
    }

    private void Run(Dictionary<TileId, Request> slots, MapTile tile, Func<CancellationToken, Task<TileResult>> load)
    {
        var request = new Request(tile, new CancellationTokenSource());
        slots[tile.Id] = request;
        var token = request.Cancel.Token;
        Task.Run(() => LoadWithMipChain(load, token), token)
            .ContinueWith(done => _map.Scene.Post(() => Finished(slots, request, done)), TaskScheduler.Default);
    }

    /// <summary>On a worker: the tile, fetched or revalidated, with its smaller levels, so its upload makes none on the main thread.</summary>
    private static async Task<TileResult> LoadWithMipChain(Func<CancellationToken, Task<TileResult>> load, CancellationToken cancel)
    {
        var result = await load(cancel);
        result.Image?.BuildMipChain();
        return result;
    }

    /// <summary>On the main thread, when a request has ended; one for a tile forgotten meanwhile is dropped.</summary>
    private void Finished(Dictionary<TileId, Request> slots, Request request, Task<TileResult> done)
    {
        request.Cancel.Dispose();
        if (!slots.TryGetValue(request.Tile.Id, out var current) || !ReferenceEquals(current, request)) return;
        slots.Remove(request.Tile.Id);
        if (done.IsCanceled) return;
        var result = done.IsFaulted ? TileResult.Failure(done.Exception!.GetBaseException().Message) : done.Result;
        if (result.Image is { } image) _map.Services.TileCache.Memory.Put(_source.KeyOf(request.Tile.Id), image);
        if (result.Revalidate is { } revalidate) _stale.Add((request.Tile, revalidate));
        _arrived.Enqueue((request.Tile, result));
    }

    /// <summary>Shows a result; true when it took a texture upload.</summary>
    private bool Apply(MapTile tile, TileResult result)
    {
        if (result.Image is { } image)
        {
            tile.Show(image);
            return true;
        }
        if (result.Failed)
        {
            tile.State = TileState.Failed;
            tile.Failures++;
            tile.RetryAt = _map.Scene.Time.Now + Math.Min(LongestRetrySeconds, FirstRetrySeconds * Math.Pow(2, tile.Failures - 1));
            _failed.Add(tile);
            if (_reported.Add(result.Error ?? "")) _map.Scene.Log.Warning($"Map tiles could not be loaded: {result.Error?.TrimEnd('.')}. They are tried again later.");
            return false;
        }
        tile.ShowEmpty();
        return false;
    }

    private void RetryFailed()
    {
        var now = _map.Scene.Time.Now;
        for (var i = 0; i < _failed.Count;)
        {
            var tile = _failed[i];
            if (tile.RetryAt > now)
            {
                i++;
                continue;
            }
            _failed.RemoveAt(i);
            tile.State = TileState.Waiting;
            _queue.Add(tile);
        }
    }

    private sealed record Request(MapTile Tile, CancellationTokenSource Cancel);
}
