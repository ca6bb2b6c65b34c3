using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// Keeps a map's tiles: picks the whole zoom and the tile range that cover the main camera's view,
/// makes tile nodes under Root with a placeholder, loads them off the main thread a few at a time,
/// hands arrived images to textures within a per-frame budget, and keeps the previous zoom's tiles
/// until their replacements are in. An expired copy shows while its revalidation runs; those run
/// in slots of their own, so a hanging server's revalidations never hold up tiles not yet shown.
/// </summary>
internal sealed class TileGrid : IDisposable
{
    // A tilted camera sees to the horizon; past this many tiles from the centre it sees nothing useful.
    private const int MaxReach = 6;
    private const double FirstRetrySeconds = 2;
    private const double LongestRetrySeconds = 60;

    // Making a tile node costs a fraction of a millisecond; a whole new grid at once stalls the frame it comes in.
    private const int NewTilesPerFrame = 24;

    private readonly MapView _map;
    private readonly TileSource _source;
    private readonly Dictionary<TileId, MapTile> _tiles = [];
    private readonly Dictionary<TileId, Request> _inFlight = [];
    private readonly Dictionary<TileId, Request> _revalidating = [];
    private readonly List<MapTile> _queue = [];
    private readonly List<(MapTile Tile, Func<CancellationToken, Task<TileResult>> Revalidate)> _stale = [];
    private readonly Queue<(MapTile Tile, TileResult Result)> _arrived = new();
    private readonly HashSet<string> _reported = [];
    private (int Z, int MinX, int MinY, int MaxX, int MaxY) _range = (-1, 0, 0, -1, -1);
    private Camera? _camera;
    private int _newTilesLeft = NewTilesPerFrame;
    // The range has tiles still to make, nearest first, a frame's share at a time.
    private bool _incomplete;

    public TileGrid(MapView map, TileSource source)
    {
        _map = map;
        _source = source;
    }

    /// <summary>
    /// The zoom the tiles are fetched at: the whole level nearest the map's zoom, within the
    /// source's range, and a level coarser for each halving it takes to draw a tile at least
    /// <see cref="MinTilePixels"/> wide in the middle of the view. A camera far from the map (a
    /// wide window pulls the tour's camera back) would otherwise need hundreds of tiny tiles.
    /// </summary>
    public int TileZoom
    {
        get
        {
            var z = Math.Clamp((int)MathF.Round(_map.Zoom), _source.MinZoom, _source.MaxZoom);
            var pixelsPerUnit = PixelsPerUnitAtCentre();
            while (z > _source.MinZoom && _map.TileWorldSize * MathF.Pow(2f, _map.Zoom - z) * pixelsPerUnit < MinTilePixels) z--;
            return z;
        }
    }

    /// <summary>Half a tile image's own width: drawn smaller, a tile wastes most of its pixels.</summary>
    public const float MinTilePixels = 128f;

    /// <summary>Re-selects the tiles for the current view and starts what can start.</summary>
    public void Refresh()
    {
        var range = VisibleRange();
        if (range != _range || (_incomplete && _newTilesLeft > 0))
        {
            _range = range;
            Select();
        }
        StartRequests();
    }

    /// <summary>Per frame: follow the camera, collect finished loads, upload a few, retire old tiles.</summary>
    public void Pump()
    {
        // Looked up once a frame: the search walks the whole tree, tiles included, and SetView may run many times a frame.
        _camera = _map.Scene.MainCamera;
        Refresh();
        Collect();
        var budget = _map.UploadsPerFrame;
        while (budget > 0 && _arrived.TryDequeue(out var arrived))
        {
            if (arrived.Tile.IsDestroyed) continue;
            if (Apply(arrived.Tile, arrived.Result)) budget--;
        }
        RetryFailed();
        StartRequests();
        RetireOldZoom();
        foreach (var tile in _tiles.Values) TileVisual.KeepTexture(tile.Renderer, tile.Texture);
        // The next frame's share, for whatever refreshes the view before its pump.
        _newTilesLeft = NewTilesPerFrame;
    }

    /// <summary>Cancels what is under way and takes the tiles down.</summary>
    public void Dispose()
    {
        foreach (var tile in _tiles.Values.ToList()) Remove(tile);
    }

    private void Select()
    {
        var (z, minX, minY, maxX, maxY) = _range;
        foreach (var tile in _tiles.Values.ToList())
        {
            var id = tile.Id;
            if (id.Z == z && (id.X < minX || id.X > maxX || id.Y < minY || id.Y > maxY)) Remove(tile);
            else if (id.Z != z && !Overlaps(id, _range)) Remove(tile);
            else if (id.Z != z) Place(tile);
        }
        var hasOlder = _tiles.Keys.Any(id => id.Z != z);
        // Nearest first, so the middle of the screen fills in before its edges.
        var (cx, cy) = WebMercator.Project(_map.Center);
        var missing = new List<TileId>();
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var id = new TileId(z, x, y);
                if (!_tiles.ContainsKey(id)) missing.Add(id);
            }
        }
        missing.Sort((a, b) => Distance(a, cx, cy).CompareTo(Distance(b, cx, cy)));
        var made = Math.Min(missing.Count, _newTilesLeft);
        for (var i = 0; i < made; i++) Add(missing[i], hidden: hasOlder);
        _newTilesLeft -= made;
        _incomplete = made < missing.Count;
        _queue.Sort((a, b) => Distance(a.Id, cx, cy).CompareTo(Distance(b.Id, cx, cy)));
    }

    private void Add(TileId id, bool hidden)
    {
        var node = _map.Root.Node.AddChild($"Tile {id}");
        var tile = node.AddComponent(new MapTile { Id = id });
        Place(tile);
        tile.Renderer = TileVisual.Attach(node, tile.Texture);
        // While the previous zoom still shows, a placeholder would only cover it.
        if (hidden) node.SetActive(false);
        _tiles[id] = tile;
        if (_map.Services.TileCache.Memory.TryGet(Key(id), out var image)) _arrived.Enqueue((tile, TileResult.Of(image)));
        else _queue.Add(tile);
    }

    private void Place(MapTile tile)
    {
        var id = tile.Id;
        var (ox, oy) = id.Origin;
        var (x, z) = _map.RootLocal((ox + id.Size / 2, oy + id.Size / 2));
        var size = (float)(id.Size * _map.UnitsPerWorld);
        // The previous zoom's tiles sit a hair lower, so the new ones cover them as they arrive.
        var below = id.Z == _range.Z ? 0f : -0.001f * size;
        tile.Transform.LocalPosition = new Vector3((float)x, below, (float)z);
        tile.Transform.LocalScale = new Vector3(size / TileVisual.PlaneSize, 1f, size / TileVisual.PlaneSize);
    }

    private void Remove(MapTile tile)
    {
        if (_inFlight.Remove(tile.Id, out var request)) request.Cancel.Cancel();
        if (_revalidating.Remove(tile.Id, out var revalidation)) revalidation.Cancel.Cancel();
        _stale.RemoveAll(s => s.Tile == tile);
        _queue.Remove(tile);
        _tiles.Remove(tile.Id);
        tile.Node.Destroy();
    }

    private void StartRequests()
    {
        var cache = _map.Services.TileCache;
        while (_inFlight.Count < _map.MaxTilesInFlight && _queue.Count > 0)
        {
            var tile = _queue[0];
            _queue.RemoveAt(0);
            var cancel = new CancellationTokenSource();
            var task = Task.Run(() => LoadWithMipChain(tile.Id, cache, cancel.Token), cancel.Token);
            _inFlight[tile.Id] = new Request(tile, task, cancel);
        }
        while (_revalidating.Count < _map.MaxTilesInFlight && _stale.Count > 0)
        {
            var (tile, revalidate) = _stale[0];
            _stale.RemoveAt(0);
            var cancel = new CancellationTokenSource();
            _revalidating[tile.Id] = new Request(tile, Task.Run(() => revalidate(cancel.Token), cancel.Token), cancel);
        }
    }

    /// <summary>On a worker: the tile and its smaller levels, so its upload makes none on the main thread.</summary>
    private async Task<TileResult> LoadWithMipChain(TileId id, TileCache cache, CancellationToken cancel)
    {
        var result = await _source.LoadAsync(id, cache, cancel);
        result.Image?.BuildMipChain();
        return result;
    }

    private void Collect()
    {
        Collect(_inFlight);
        Collect(_revalidating);
    }

    private void Collect(Dictionary<TileId, Request> requests)
    {
        if (requests.Count == 0) return;
        foreach (var (id, request) in requests.ToList())
        {
            if (!request.Task.IsCompleted) continue;
            requests.Remove(id);
            request.Cancel.Dispose();
            if (request.Task.IsCanceled) continue;
            var result = request.Task.IsFaulted
                ? TileResult.Failure(request.Task.Exception!.GetBaseException().Message)
                : request.Task.Result;
            if (result.Image is { } image) _map.Services.TileCache.Memory.Put(Key(id), image);
            if (result.Revalidate is { } revalidate) _stale.Add((request.Tile, revalidate));
            _arrived.Enqueue((request.Tile, result));
        }
    }

    /// <summary>Shows a result; true when it took a texture upload.</summary>
    private bool Apply(MapTile tile, TileResult result)
    {
        if (result.Image is { } image)
        {
            tile.Show(image);
            tile.Node.SetActive(true);
            return true;
        }
        if (result.Failed)
        {
            tile.State = TileState.Failed;
            tile.Failures++;
            tile.RetryAt = _map.Scene.Time.Now + Math.Min(LongestRetrySeconds, FirstRetrySeconds * Math.Pow(2, tile.Failures - 1));
            if (_reported.Add(result.Error ?? "")) _map.Scene.Log.Warning($"Map tiles could not be loaded: {result.Error?.TrimEnd('.')}. They are tried again later.");
            return false;
        }
        tile.ShowEmpty();
        tile.Node.SetActive(true);
        return false;
    }

    private void RetryFailed()
    {
        var now = _map.Scene.Time.Now;
        foreach (var tile in _tiles.Values)
        {
            if (tile.State != TileState.Failed || tile.RetryAt > now || _queue.Contains(tile) || _inFlight.ContainsKey(tile.Id)) continue;
            tile.State = TileState.Waiting;
            _queue.Add(tile);
        }
    }

    /// <summary>Old-zoom tiles go once every current tile is made and has an answer.</summary>
    private void RetireOldZoom()
    {
        if (_incomplete) return;
        var z = _range.Z;
        var hasOld = false;
        foreach (var tile in _tiles.Values)
        {
            if (tile.Id.Z != z) hasOld = true;
            else if (tile.State == TileState.Waiting) return;
        }
        if (!hasOld) return;
        foreach (var tile in _tiles.Values.Where(t => t.Id.Z != z).ToList()) Remove(tile);
        foreach (var tile in _tiles.Values) tile.Node.SetActive(true);
    }

    private (int Z, int MinX, int MinY, int MaxX, int MaxY) VisibleRange()
    {
        var z = TileZoom;
        var n = 1 << z;
        var (cx, cy) = WebMercator.Project(_map.Center);
        var centre = ((int)Math.Floor(cx * n), (int)Math.Floor(cy * n));
        int minX = centre.Item1, maxX = centre.Item1, minY = centre.Item2, maxY = centre.Item2;
        Span<(double X, double Y)> footprint = stackalloc (double, double)[ScreenPoints.Length];
        foreach (var (x, y) in footprint[..ViewFootprint(footprint)])
        {
            var tx = (int)Math.Floor(x * n);
            var ty = (int)Math.Floor(y * n);
            minX = Math.Min(minX, tx); maxX = Math.Max(maxX, tx);
            minY = Math.Min(minY, ty); maxY = Math.Max(maxY, ty);
        }
        var m = _map.TileMargin;
        return (z,
            Math.Clamp(Math.Max(minX - m, centre.Item1 - MaxReach), 0, n - 1),
            Math.Clamp(Math.Max(minY - m, centre.Item2 - MaxReach), 0, n - 1),
            Math.Clamp(Math.Min(maxX + m, centre.Item1 + MaxReach), 0, n - 1),
            Math.Clamp(Math.Min(maxY + m, centre.Item2 + MaxReach), 0, n - 1));
    }

    /// <summary>Window pixels per world unit where the middle of the view meets the map; infinite without a camera, so nothing coarsens.</summary>
    private float PixelsPerUnitAtCentre()
    {
        if (_camera is not { IsActiveAndEnabled: true }) _camera = _map.Scene.MainCamera;
        if (_camera is not { } camera) return float.PositiveInfinity;
        var height = _map.Scene.Screen.Height;
        var worldScale = _map.Transform.LossyScale.X;
        if (camera.Orthographic) return height / (2f * camera.OrthographicSize) * worldScale;
        var ray = camera.ScreenPointToRay(new Vector2(_map.Scene.Screen.Width / 2f, height / 2f));
        var normal = Vector3.Normalize(_map.Transform.Up);
        var facing = Vector3.Dot(ray.Direction, normal);
        var distance = MathF.Abs(facing) < 1e-6f ? -1f : Vector3.Dot(_map.Transform.Position - ray.Origin, normal) / facing;
        if (distance <= 0 || distance > camera.FarClip) distance = camera.FarClip;
        return height / (2f * distance * MathF.Tan(Engine.Rotation.Radians(camera.FieldOfView) / 2f)) * worldScale;
    }

    // The screen's corners and edge middles, as fractions of its size.
    private static readonly (float X, float Y)[] ScreenPoints = [(0f, 0f), (0.5f, 0f), (1f, 0f), (0f, 0.5f), (1f, 0.5f), (0f, 1f), (0.5f, 1f), (1f, 1f)];

    /// <summary>Where the screen's corners and edge middles meet the map plane, in normalised Mercator units; how many there are (none without a camera).</summary>
    private int ViewFootprint(Span<(double X, double Y)> points)
    {
        if (_camera is not { IsActiveAndEnabled: true }) _camera = _map.Scene.MainCamera;
        if (_camera is not { } camera) return 0;
        var w = _map.Scene.Screen.Width;
        var h = _map.Scene.Screen.Height;
        var planePoint = _map.Transform.Position;
        var normal = Vector3.Normalize(_map.Transform.Up);
        var toLocal = _map.Transform.WorldToLocal;
        for (var i = 0; i < ScreenPoints.Length; i++)
        {
            var ray = camera.ScreenPointToRay(new Vector2(ScreenPoints[i].X * w, ScreenPoints[i].Y * h));
            var facing = Vector3.Dot(ray.Direction, normal);
            var distance = MathF.Abs(facing) < 1e-6f ? float.PositiveInfinity : Vector3.Dot(planePoint - ray.Origin, normal) / facing;
            // Rays that miss the plane, or meet it beyond the far clip, stop at the far clip over the plane.
            if (distance < 0 || distance > camera.FarClip) distance = camera.FarClip;
            points[i] = _map.LocalToMercator(Vector3.Transform(ray.GetPoint(distance), toLocal));
        }
        return ScreenPoints.Length;
    }

    private static bool Overlaps(TileId id, (int Z, int MinX, int MinY, int MaxX, int MaxY) range)
    {
        var (ox, oy) = id.Origin;
        var n = 1 << range.Z;
        return ox + id.Size > (double)range.MinX / n && ox < (double)(range.MaxX + 1) / n
            && oy + id.Size > (double)range.MinY / n && oy < (double)(range.MaxY + 1) / n;
    }

    private static double Distance(TileId id, double cx, double cy)
    {
        var (ox, oy) = id.Origin;
        var dx = ox + id.Size / 2 - cx;
        var dy = oy + id.Size / 2 - cy;
        return dx * dx + dy * dy;
    }

    private string Key(TileId id) => $"{_source.CacheKey}/{id}";

    private sealed record Request(MapTile Tile, Task<TileResult> Task, CancellationTokenSource Cancel);
}
