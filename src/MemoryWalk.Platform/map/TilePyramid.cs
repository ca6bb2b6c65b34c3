using System.Numerics;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// A map's tile nodes: one under Root for each tile that covers the view, made a frame's share at
/// a time, nearest first; tiles that leave the view go. After a change of zoom the previous zoom's
/// tiles stay, a hair lower, until every new one has an answer; each new tile shows as its own
/// answer comes, over them, and placeholders stay hidden, so the screen never shows blanks where it
/// showed a map. The loader fills the tiles.
/// </summary>
internal sealed class TilePyramid : IDisposable
{
    // Making a tile node costs a fraction of a millisecond; a whole new grid at once stalls the frame it comes in.
    private const int NewTilesPerFrame = 24;

    private readonly MapView _map;
    private readonly TileSource _source;
    private readonly TileLoader _loader;
    private readonly Dictionary<TileId, MapTile> _tiles = [];
    private TileRange _range = TileRange.None;
    private Camera? _camera;
    private int _newTilesLeft = NewTilesPerFrame;
    // The range has tiles still to make, nearest first, a frame's share at a time.
    private bool _incomplete;

    public TilePyramid(MapView map, TileSource source)
    {
        _map = map;
        _source = source;
        _loader = new TileLoader(map, source);
    }

    /// <summary>Re-selects the tiles for the current view and starts what can start.</summary>
    public void Refresh()
    {
        var range = TileCover.Range(_map, Camera(), _source);
        if (range != _range || (_incomplete && _newTilesLeft > 0))
        {
            _range = range;
            Select();
        }
        _loader.Start();
    }

    /// <summary>Per frame: follow the camera, upload a few arrived tiles, retire the old zoom.</summary>
    public void Pump()
    {
        // Looked up once a frame: the search walks the whole tree, tiles included, and SetView may run many times a frame.
        _camera = _map.Scene.MainCamera;
        Refresh();
        _loader.Pump();
        RetireOldZoom();
        // The next frame's share, for whatever refreshes the view before its pump.
        _newTilesLeft = NewTilesPerFrame;
    }

    /// <summary>Cancels what is under way and takes the tiles down.</summary>
    public void Dispose()
    {
        foreach (var tile in _tiles.Values.ToList()) Remove(tile);
    }

    private Camera? Camera()
    {
        if (_camera is not { IsActiveAndEnabled: true }) _camera = _map.Scene.MainCamera;
        return _camera;
    }

    private void Select()
    {
        foreach (var tile in _tiles.Values.ToList())
        {
            var id = tile.Id;
            if (id.Z == _range.Z ? !_range.Contains(id) : !_range.Overlaps(id)) Remove(tile);
            else if (id.Z != _range.Z) Place(tile);
        }
        var hasOlder = _tiles.Keys.Any(id => id.Z != _range.Z);
        // Nearest first, so the middle of the screen fills in before its edges.
        var centre = WebMercator.Project(_map.Center);
        var missing = _range.Tiles().Where(id => !_tiles.ContainsKey(id)).ToList();
        missing.Sort((a, b) => TileCover.Distance(a, centre).CompareTo(TileCover.Distance(b, centre)));
        var made = Math.Min(missing.Count, _newTilesLeft);
        for (var i = 0; i < made; i++) Add(missing[i], hidden: hasOlder);
        _newTilesLeft -= made;
        _incomplete = made < missing.Count;
        _loader.NearestFirst(centre);
    }

    private void Add(TileId id, bool hidden)
    {
        var node = _map.Root.Node.AddChild($"Tile {id}");
        var tile = node.AddComponent(new MapTile { Id = id });
        Place(tile);
        TileVisual.Attach(node, tile.Texture);
        // While the previous zoom still shows, a placeholder would only cover it.
        if (hidden) node.SetActive(false);
        _tiles[id] = tile;
        _loader.Load(tile);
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
        _loader.Forget(tile);
        _tiles.Remove(tile.Id);
        tile.Node.Destroy();
    }

    /// <summary>Old-zoom tiles go once every current tile is made and has an answer.</summary>
    private void RetireOldZoom()
    {
        if (_incomplete) return;
        var hasOld = false;
        foreach (var tile in _tiles.Values)
        {
            if (tile.Id.Z != _range.Z) hasOld = true;
            else if (tile.State == TileState.Waiting) return;
        }
        if (!hasOld) return;
        foreach (var tile in _tiles.Values.Where(t => t.Id.Z != _range.Z).ToList()) Remove(tile);
        foreach (var tile in _tiles.Values) tile.Node.SetActive(true);
    }
}
