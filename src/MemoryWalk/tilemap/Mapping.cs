using System.Collections;
using System.Numerics;
using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Physics;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Tilemap;

/// <summary>
/// A self-contained raster map: a square grid of XYZ tiles around the tile under the main
/// (orthographic) camera, rebuilt when the camera crosses into another tile or a two-finger pinch
/// changes its size by more than 0.1; pins for the target site and the visitor. The component's
/// plane is the map frame: tile (tx, ty) lies at ((tx − c.x) × s, −(ty − c.y) × s) for
/// c = <see cref="centerTile"/> and the tile step s = <see cref="tileSize"/> × 0.01.
/// </summary>
public sealed partial class Mapping : Component
{
    /// <summary>The fixed point the visitor pin stands on until the location service has a reading.</summary>
    public static readonly Vector2 FallbackVisitor = new(38.685375f, -9.35402f);

    public SceneNode tilePrefab = null!;
    public int zoomLevel = 15;
    public float minOrthoSize = 2f;
    public float maxOrthoSize = 20f;
    public float tileSize = 2.56f;
    public int tileRange;
    public Vector2 centerTile;
    public Dictionary<string, SceneNode> activeTiles = [];
    public float latitude;
    public float longitude;
    public float lastOrthoSize;
    public Vector2 lastCenterTile;
    public SceneNode userPinPrefab = null!;
    public SceneNode targetPinPrefab = null!;
    public SceneNode? pinTarget;

    /// <summary>Read by nothing: the pinch uses a fixed 0.01 per pixel.</summary>
    public float zoomSpeed = 2f;

    /// <summary>Where tiles come from: a server, or the offline basemap.</summary>
    public RasterTiles tiles = null!;

    /// <summary>The app's persistent data folder, home of the tile_*.jpg cache.</summary>
    public string dataFolder = "";

    /// <summary>The device's location service; found in the scene when not set.</summary>
    public LocationService? locationService;

    // Pins keep their place on the map when the origin tile moves, so they are tracked here.
    private readonly List<SceneNode> _pins = [];
    private readonly List<SceneNode> _visitorPinsAwaitingFix = [];
    private bool _originSet;
    private bool _hasReading;

    protected override void OnCreated()
    {
        locationService ??= Scene.FindFirst<LocationService>();
        _files = new DataFiles(dataFolder);
        _index = new TileCacheIndex(_files);
    }

    protected override void OnEveryFrame()
    {
        var camera = MainCamera;
        var touches = Input.Touches;
        if (touches.Count == 2 && touches[0].IsDown && touches[1].IsDown)
        {
            var (t0, t1) = (touches[0], touches[1]);
            var previous = Vector2.Distance(t0.Position - t0.Delta, t1.Position - t1.Delta);
            var current = Vector2.Distance(t0.Position, t1.Position);
            camera.OrthographicSize = Math.Clamp(camera.OrthographicSize + (current - previous) * -0.01f, minOrthoSize, maxOrthoSize);
        }

        EnsureOrigin();
        var size = camera.OrthographicSize;
        var t = CameraToTileCoords();
        if (MathF.Abs(size - lastOrthoSize) > 0.1f || Vector2.DistanceSquared(t, lastCenterTile) >= 1e-10f)
        {
            lastOrthoSize = size;
            lastCenterTile = t;
            tileRange = CalculateTileRange() + 1;
            GenerateTiles(t);
        }

        ReportTileFaults();
        if (Input.PrimaryPressed)
        {
            var w = camera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 0f));
            if (Scene.Physics2D.Raycast(new Vector2(w.X, w.Y), Vector2.Zero) is { } hit)
                Log.Info("You clicked on: " + hit.Collider.Node.Name);
        }
    }

    protected override void OnBecameInactive() => HandleDeactivation();

    /// <summary>Destroys the last target pin; tiles and visitor pins stay.</summary>
    public void HandleDeactivation()
    {
        var pin = pinTarget.IsMissing() ? null : pinTarget;
        pin?.Destroy();
        Log.Info("FOI DESACTIVADOOOOO" + pin);
        pinTarget = null;
    }

    /// <summary>Sets the grid's range, starts the location start-up and places a target and a visitor pin.</summary>
    public void Recalculate()
    {
        EnsureOrigin();
        tileRange = CalculateTileRange() + 1;
        StartRoutine(InitLocation());
        lastOrthoSize = MainCamera.OrthographicSize;
        lastCenterTile = centerTile;
        var target = Flow.Tour.Of(Scene).Target;
        PlaceTargetPin(target.latitude, target.longitude, target.name);
        if (_hasReading)
        {
            PlacePlayerPin(latitude, longitude);
            return;
        }
        // Moved to the device's position once the start-up routine has its reading.
        _visitorPinsAwaitingFix.Add(CreatePlayerPin(FallbackVisitor.X, FallbackVisitor.Y));
    }

    public void PlaceTargetPin(float lat, float lon, string name)
    {
        var (tile, a) = Anchor(lat, lon);
        var pin = NewPin(targetPinPrefab, a);
        pinTarget = pin;
        pin.Name = name;
        if (pin.GetComponent<SpriteRenderer>()?.Sprite is { } sprite)
        {
            var (min, max) = sprite.LocalCorners();
            pin.AddComponent(new BoxCollider2D { Offset = (min + max) / 2f, Size = max - min });
        }
        Settle(pin, a);
        // The authoring tool's red marker line has no desktop counterpart: only the log line remains.
        Log.Info($"Pin {name} placed at tile {TextForm.Of(tile)} offset {TextForm.Of(tile - centerTile)} local {TextForm.Of(a)}");
    }

    public void PlacePlayerPin(float lat, float lon) => CreatePlayerPin(lat, lon);

    /// <summary>Where a point lies in the map frame (a pin's anchor, before its shift).</summary>
    public Vector2 MapPointOf(float lat, float lon)
    {
        var a = Anchor(lat, lon).Anchor;
        return new Vector2(a.X, a.Y);
    }

    /// <summary>Destroys every tile and empties the table; their textures stay in memory for the tiles that follow.</summary>
    private void ClearExistingTiles()
    {
        foreach (var tile in activeTiles.Values) tile.Destroy();
        activeTiles.Clear();
    }

    private void GenerateTiles(Vector2 c)
    {
        ClearExistingTiles();
        _gridGeneration++;
        _gridKeys.Clear();
        for (var i = -tileRange; i <= tileRange; i++)
        {
            for (var j = -tileRange; j <= tileRange; j++)
            {
                var (x, y) = (c.X + i, c.Y + j);
                var position = GridPosition(x, y);
                _gridKeys.Add(TileKey(zoomLevel, x, y));
                StartRoutine(DownloadTile(x, y, zoomLevel, position));
                Log.Info($"Generating tile at {TextForm.Of(x)}, {TextForm.Of(y)} -> pos {TextForm.Of(new Vector3(position, 0f))}");
            }
        }
        CancelLoadsOutsideTheGrid();
        TrimTextures();
    }

    /// <summary>Where the map frame puts a tile: measured from the origin tile, so every grid lies under its own tiles' places.</summary>
    private Vector2 GridPosition(float x, float y) =>
        new(tileSize * (x - centerTile.X) * 0.01f, tileSize * (centerTile.Y - y) * 0.01f);

    private IEnumerator InitLocation()
    {
        var service = locationService;
        if (service is null || !service.IsEnabledByUser)
        {
            Log.Warning("Location service not enabled.");
            yield break;
        }
        service.Start(1f);
        for (var waits = 0; service.Status == LocationStatus.Initializing && waits < 20; waits++) yield return new WaitSeconds(1f);
        if (service.Status != LocationStatus.Running)
        {
            Log.Error("Location failed to start.");
            yield break;
        }
        latitude = (float)service.LastData.Latitude;
        longitude = (float)service.LastData.Longitude;
        _hasReading = true;
        MoveOrigin(LatLongToTile(latitude, longitude, zoomLevel));
        // The camera is measured from the new origin now; only a camera away from it asks for another grid.
        lastCenterTile = centerTile;
        GenerateTiles(centerTile);
        foreach (var pin in _visitorPinsAwaitingFix)
        {
            if (pin.IsMissing()) continue;
            var (_, a) = Anchor(latitude, longitude);
            pin.Name = VisitorPinName(latitude, longitude);
            Settle(pin, a);
        }
        _visitorPinsAwaitingFix.Clear();
    }

    /// <summary>
    /// Before anything is placed the origin is the device's tile when a fix is there, else the
    /// target's, never tile (0, 0) in the world's north-west corner.
    /// </summary>
    private void EnsureOrigin()
    {
        if (_originSet) return;
        _originSet = true;
        var (lat, lon) = locationService is { Status: LocationStatus.Running } service
            ? ((float)service.LastData.Latitude, (float)service.LastData.Longitude)
            : (Flow.Tour.Of(Scene).Target.latitude, Flow.Tour.Of(Scene).Target.longitude);
        var (x, y) = LatLongToTile(lat, lon, zoomLevel);
        centerTile = new Vector2(x, y);
    }

    /// <summary>Makes another tile the origin; the pins move with the map so they stay on their sites.</summary>
    private void MoveOrigin((int X, int Y) tile)
    {
        var delta = new Vector2(tile.X, tile.Y) - centerTile;
        centerTile = new Vector2(tile.X, tile.Y);
        var s = tileSize * 0.01f;
        var shift = new Vector3(-delta.X * s, delta.Y * s, 0f);
        _pins.RemoveAll(p => p.IsMissing());
        foreach (var pin in _pins) pin.Transform.LocalPosition += shift;
    }

    private SceneNode CreatePlayerPin(float lat, float lon)
    {
        var (_, a) = Anchor(lat, lon);
        var pin = NewPin(userPinPrefab, a);
        pin.Name = VisitorPinName(lat, lon);
        Settle(pin, a);
        return pin;
    }

    private static string VisitorPinName(float lat, float lon) => $"Pin_{TextForm.Of(lat)}_{TextForm.Of(lon)}";

    /// <summary>The point's tile numbers and its place in the map frame, a little nearer the camera than the tiles.</summary>
    private (Vector2 Tile, Vector3 Anchor) Anchor(float lat, float lon)
    {
        var t = LatLongToTileFloat(lat, lon, zoomLevel);
        var c = centerTile;
        return (t, new Vector3(tileSize * (t.X - c.X) * 0.01f, tileSize * (t.Y - c.Y) * -0.01f, -0.1f));
    }

    private SceneNode NewPin(SceneNode template, Vector3 anchor)
    {
        var pin = SceneNode.CopyOf(template, Node);
        pin.Transform.Position = anchor;
        pin.Transform.Rotation = Quaternion.Identity;
        pin.SetActive(true);
        _pins.Add(pin);
        return pin;
    }

    /// <summary>One and a half pin widths left of the anchor and half a height up, as the pins were authored.</summary>
    private static void Settle(SceneNode pin, Vector3 anchor)
    {
        var size = pin.GetComponent<SpriteRenderer>()?.Bounds.Size ?? Vector3.Zero;
        pin.Transform.LocalPosition = new Vector3(anchor.X - 1.5f * size.X, anchor.Y + 0.5f * size.Y, -0.1f);
    }
}
