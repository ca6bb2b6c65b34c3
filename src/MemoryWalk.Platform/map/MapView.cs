using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// A slippy map in its node's ground plane (local y = 0; east +x, north +z). Tiles hang under
/// <see cref="Root"/>, whose scale is 2^(Zoom − InitialZoom); at the initial zoom one tile is
/// <see cref="TileWorldSize"/> units wide. The map sets itself up in its first frame: it starts the
/// scene's location service, takes its tile source, raises <see cref="Initialized"/>, then asks for
/// the tiles that cover the main camera's view. <see cref="LoadState"/> says how far it has come.
/// </summary>
public sealed class MapView : Component
{
    public const double ZoomThreshold = 0.00001;

    // Past this many units from the anchor, floats would start to blur the tiles' places.
    private const double ReanchorDistance = 20000;

    private readonly SceneEvent _initialized = new();
    private readonly SceneEvent _updated = new();
    private readonly SceneEvent _redrawn = new();
    private Transform? _root;
    private TilePyramid? _tiles;
    private TileSource? _configuredSource;
    private (double X, double Y) _anchor;

    /// <summary>Where the map opens; the scene that adds the map says where.</summary>
    public LatLon InitialCenter { get; set; }

    /// <summary>The whole zoom level the map opens at; the scale of <see cref="Root"/> is 1 there.</summary>
    public int InitialZoom { get; set; } = 16;

    /// <summary>Width in world units of one tile at <see cref="InitialZoom"/>.</summary>
    public float TileWorldSize { get; set; } = 24f;

    /// <summary>
    /// The source to use; none means the built-in offline basemap. Changed after set-up, the map
    /// loads its tiles anew from the new source and raises <see cref="Redrawn"/>.
    /// </summary>
    public TileSource? ConfiguredTileSource
    {
        get => _configuredSource;
        set
        {
            _configuredSource = value;
            if (LoadState != MapLoadState.Initialized) return;
            _tiles!.Dispose();
            UseSource();
            _tiles.Refresh();
            _redrawn.Raise();
        }
    }

    /// <summary>Requests under way at once; more wait their turn.</summary>
    public int MaxTilesInFlight { get; set; } = 6;

    /// <summary>Arrived tiles handed to textures per frame, so a burst never stalls one frame.</summary>
    public int UploadsPerFrame { get; set; } = 4;

    /// <summary>Tiles kept around the camera's view on every side.</summary>
    public int TileMargin { get; set; } = 1;

    /// <summary>How far the map has set itself up: what its components wait for.</summary>
    public MapLoadState LoadState { get; private set; }

    public float Zoom { get; private set; }

    public LatLon Center { get; private set; }

    /// <summary>The transform the tiles hang under; its local scale is the map's world scale.</summary>
    public Transform Root => _root ??= CreateRoot();

    /// <summary>The map's tile provider; absent until the map has set itself up.</summary>
    public TileSource? TileSource { get; private set; }

    public MapServices Services => MapServices.Of(Scene);

    /// <summary>Once, when the map has set itself up and has its tile source, before any tile is asked for.</summary>
    public event Action Initialized { add => _initialized.Add(value); remove => _initialized.Remove(value); }

    /// <summary>At the end of every <see cref="SetView"/>.</summary>
    public event Action Updated { add => _updated.Add(value); remove => _updated.Remove(value); }

    /// <summary>After a change of the map's layer settings: a new <see cref="ConfiguredTileSource"/>.</summary>
    public event Action Redrawn { add => _redrawn.Add(value); remove => _redrawn.Remove(value); }

    /// <summary>Normalised Mercator units to root-local units.</summary>
    internal double UnitsPerWorld => TileWorldSize * Math.Pow(2, InitialZoom);

    /// <summary>
    /// Sets the zoom (only when it differs by more than <see cref="ZoomThreshold"/>) and the centre
    /// (latitude and longitude clamped), scales <see cref="Root"/>, updates the tiles and raises
    /// <see cref="Updated"/> before it returns.
    /// </summary>
    public void SetView(LatLon center, float zoom)
    {
        EnsureView();
        if (Math.Abs(zoom - Zoom) > ZoomThreshold) Zoom = zoom;
        Center = new LatLon(Math.Clamp(center.Latitude, -WebMercator.MaxLatitude, WebMercator.MaxLatitude), Math.Clamp(center.Longitude, -180.0, 180.0));
        var scale = MathF.Pow(2f, Zoom - InitialZoom);
        Root.LocalScale = new Vector3(scale, scale, scale);
        PlaceRoot();
        _tiles?.Refresh();
        _updated.Raise();
    }

    /// <summary>The world position of a point of the map; with <paramref name="queryHeight"/>, plus the terrain height.</summary>
    public Vector3 GeoToWorld(LatLon position, bool queryHeight)
    {
        EnsureView();
        var (rx, rz) = RootLocal(WebMercator.Project(position));
        var scale = Root.LocalScale;
        var offset = Root.LocalPosition;
        var height = queryHeight ? ElevationAt(position) * (float)WorldUnitsPerMetre(position.Latitude) : 0f;
        var local = new Vector3((float)(rx * scale.X + offset.X), height, (float)(rz * scale.Z + offset.Z));
        return Vector3.Transform(local, Transform.LocalToWorld);
    }

    /// <summary>The geographic position of a world point, projected onto the map's base plane.</summary>
    public LatLon WorldToGeo(Vector3 position)
    {
        EnsureView();
        var (x, y) = LocalToMercator(Vector3.Transform(position, Transform.WorldToLocal));
        return WebMercator.Unproject(x, y);
    }

    /// <summary>Terrain height in metres; the map has no elevation source, so the ground is flat.</summary>
    public float ElevationAt(LatLon position) => 0f;

    /// <summary>World units per metre on the ground at a latitude, at the current zoom, before the node's own scale.</summary>
    public double WorldUnitsPerMetre(double latitude) => UnitsPerWorld * Root.LocalScale.X / WebMercator.MetresPerUnit(latitude);

    protected internal override void OnCreated()
    {
        EnsureView();
        if (_configuredSource is null) BasemapLand.LoadLisbonInBackground();
    }

    protected internal override void OnEveryFrame()
    {
        if (LoadState != MapLoadState.Initialized) SetUp();
        Services.DefaultLocationSource.Snapshot();
        _tiles!.Pump();
    }

    protected internal override void OnDestroyed()
    {
        _tiles?.Dispose();
        if (ReferenceEquals(Services.SharedMap, this)) Services.SharedMap = null;
    }

    private void SetUp()
    {
        LoadState = MapLoadState.Initialized;
        // First, so the handlers of Initialized already find the visitor's position on its way.
        Services.StartLocation();
        UseSource();
        Services.SharedMap ??= this;
        _initialized.Raise();
        _tiles!.Refresh();
    }

    private void UseSource()
    {
        TileSource = _configuredSource ?? new OfflineBasemap();
        _tiles = new TilePyramid(this, TileSource);
    }

    private void EnsureView()
    {
        if (LoadState != MapLoadState.NotLoaded) return;
        LoadState = MapLoadState.Centred;
        Zoom = InitialZoom;
        Center = InitialCenter;
        _anchor = WebMercator.Project(InitialCenter);
        PlaceRoot();
    }

    /// <summary>The normalised Mercator point under a point in the map node's own space.</summary>
    internal (double X, double Y) LocalToMercator(Vector3 local)
    {
        var scale = Root.LocalScale;
        var offset = Root.LocalPosition;
        var rx = (local.X - (double)offset.X) / scale.X;
        var rz = (local.Z - (double)offset.Z) / scale.Z;
        return (_anchor.X + rx / UnitsPerWorld, _anchor.Y - rz / UnitsPerWorld);
    }

    /// <summary>Root-local coordinates (x east, z north) of a normalised Mercator point.</summary>
    internal (double X, double Z) RootLocal((double X, double Y) mercator) =>
        ((mercator.X - _anchor.X) * UnitsPerWorld, -(mercator.Y - _anchor.Y) * UnitsPerWorld);

    /// <summary>Keeps <see cref="Center"/> at the node's origin; moves the anchor when the map has wandered far.</summary>
    private void PlaceRoot()
    {
        var (cx, cz) = RootLocal(WebMercator.Project(Center));
        if (Math.Abs(cx) > ReanchorDistance || Math.Abs(cz) > ReanchorDistance)
        {
            _anchor = WebMercator.Project(Center);
            var shift = new Vector3((float)-cx, 0f, (float)-cz);
            foreach (var child in Root.Node.Children) child.Transform.LocalPosition += shift;
            (cx, cz) = (0, 0);
        }
        var scale = Root.LocalScale;
        Root.LocalPosition = new Vector3((float)(-cx * scale.X), 0f, (float)(-cz * scale.Z));
    }

    private Transform CreateRoot() => Node.AddChild("Root").Transform;
}
