using System.Collections;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Mapview;

/// <summary>
/// The map screen's zoom buttons, the reset to the map's starting view, and recentring on the
/// visitor. In the map's terms a higher level shows a smaller area: <see cref="ZoomIn"/> lowers the
/// level (a wider view) and <see cref="ZoomOut"/> raises it (a closer one).
/// </summary>
public sealed class MapZoom : Component
{
    private const string Rule = "====================================";

    public MapView map = null!;
    public float zoomStep = 1;
    public float minZoom = 1;
    public float maxZoom = 20;

    private float initialZoom;
    private LatLon initialLocation;

    private bool isMapInitialized => map is { LoadState: MapLoadState.Initialized };

    protected override void OnCreated()
    {
        if (map.IsMissing())
        {
            Log.Error("MapZoom: Map reference is NULL!");
            return;
        }
        map.Initialized += OnMapInitialized;
        // A map that set itself up before we were made raises no Initialized for us to hear.
        if (isMapInitialized) OnMapInitialized();
    }

    protected override void OnDestroyed()
    {
        if (!map.IsMissing()) map.Initialized -= OnMapInitialized;
    }

    private void OnMapInitialized()
    {
        initialZoom = map.Zoom;
        initialLocation = map.Center;
        Log.Info(Rule);
        Log.Info("GEOMIR INITIALIZED!");
        Log.Info("Initial Zoom = " + TextForm.Of(initialZoom));
        Log.Info("Initial Center = " + initialLocation);
        Log.Info(Rule);
    }

    public void ZoomIn()
    {
        Log.Info("========== ZOOM IN ==========");
        if (!CanZoom()) return;
        map.SetView(map.Center, Clamp(map.Zoom - zoomStep));
    }

    public void ZoomOut()
    {
        Log.Info("========== ZOOM OUT ==========");
        if (!CanZoom()) return;
        var current = map.Zoom;
        var center = map.Center;
        var zoom = Clamp(current + zoomStep);
        Log.Info($"Current Zoom: {TextForm.Of(current)}");
        Log.Info($"New Zoom: {TextForm.Of(zoom)}");
        Log.Info($"Center: {center}");
        map.SetView(center, zoom);
        Log.Info($"Final Zoom: {TextForm.Of(map.Zoom)}");
    }

    public void ResetMapToDefault()
    {
        if (map.IsMissing() || !isMapInitialized) return;
        map.SetView(initialLocation, initialZoom);
        map.Root.LocalScale = System.Numerics.Vector3.One;
        Log.Info("Scene reset: Map transform scale and zoom restored.");
    }

    public void RecenterOnPlayer()
    {
        Log.Info("========== RECENTER REQUESTED ==========");
        Log.Info("If nothing happens, check if you are indoors with NO ACTIVE GPS");
        StartRoutine(RecenterOnPlayerWhenReady());
    }

    private bool CanZoom()
    {
        if (map.IsMissing())
        {
            Log.Error("Map is NULL");
            return false;
        }
        if (!isMapInitialized)
        {
            Log.Warning("Map is not initialized");
            return false;
        }
        return true;
    }

    // Below the lower bound wins even when the scene sets the bounds the wrong way round.
    private float Clamp(float zoom) => zoom < minZoom ? minZoom : zoom > maxZoom ? maxZoom : zoom;

    /// <summary>Every run recentres once the map is set up and a fresh fix has come; runs are never cancelled by later requests.</summary>
    private IEnumerator RecenterOnPlayerWhenReady()
    {
        yield return new WaitUntil(() => !map.IsMissing() && isMapInitialized);
        var locationProvider = MapServices.Of(Scene).DefaultLocationSource;
        yield return new WaitUntil(() => locationProvider.IsPositionUpdated);

        var player = locationProvider.CurrentPosition;
        Log.Info(Rule);
        Log.Info("RECENTER ON PLAYER");
        Log.Info("Player = " + player);
        Log.Info("Before Center = " + map.Center);
        Log.Info("Zoom = " + TextForm.Of(map.Zoom));
        map.SetView(player, map.Zoom);
        Log.Info("Immediately after = " + map.Center);
        yield return null;
        Log.Info("ONE FRAME LATER = " + map.Center);
    }
}
