using System.Collections;
using System.Numerics;
using MemoryWalk.Catalogue;
using MemoryWalk.Flow;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Physics;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Mapview;

/// <summary>
/// The target site's pin on the map, re-placed on every change of the view, and the visitor's
/// arrival there: closer than 25 m, or a tap on the pin, opens the site's description.
/// </summary>
public sealed class MapPinLocation : Component
{
    internal const double ArrivalMetres = 25.0;
    /// <summary>Height of the pin above the map plane, whatever the zoom.</summary>
    public const float PinLift = 5f;

    public MapView map = null!;
    public Transform targetPin = null!;

    /// <summary>The visitor came within reach of the target on foot, just before its story opens.</summary>
    public event Action? Arrived;

    private bool firstPlacementDone;
    private Camera mainCamera = null!;
    private LocationSource _locationProvider = null!;
    private EventSystem? _eventSystem;

    /// <summary>
    /// The target that an arrival by distance last fired for. Arrival is armed again once the
    /// target is another one, so every site of a visit can be reached on foot; standing at a
    /// reached target after coming back to the map does not fire again.
    /// </summary>
    private (string name, float latitude, float longitude, string description)? _proximityTriggeredFor;

    private bool hasTriggeredProximity => _proximityTriggeredFor == Tour.Of(Scene).Target;

    private LatLon TargetLocation => new(Tour.Of(Scene).Target.latitude, Tour.Of(Scene).Target.longitude);

    protected override void OnBecameActive()
    {
        if (targetPin.IsMissing()) return;
        targetPin.Node.SetActive(true);
        firstPlacementDone = true;
        UpdateTargetPin();
    }

    protected override void OnBeforeFirstFrame()
    {
        Log.Info("Map TileProvider = " + TextForm.Of(map.TileSource is not null));
        Log.Info("Map object = " + map.Node.Name);
        Log.Info("Same map instance = " + TextForm.Of(ReferenceEquals(map, MapServices.Of(Scene).SharedMap)));
        mainCamera = Scene.MainCamera!;
        _locationProvider = MapServices.Of(Scene).DefaultLocationSource;
        map.Initialized += MapInitialized;
        map.Redrawn += FirstMapRedrawn;
        map.Updated += UpdateTargetPin;
        Log.Info("MAPPINLOCATION.location = " + TargetLocation);
    }

    protected override void OnDestroyed()
    {
        if (map.IsMissing()) return;
        map.Initialized -= MapInitialized;
        map.Redrawn -= FirstMapRedrawn;
        map.Updated -= UpdateTargetPin;
    }

    protected override void OnEveryFrame()
    {
        if (targetPin.IsMissing()) return;
        // Buttons and panels over the map take their own presses; a finger's press is at the pointer too.
        var overUI = (Input.PrimaryPressed || Input.TouchCount > 0) && IsPointerOverUI();
        if (Input.PrimaryPressed && !overUI) CheckRaycast(mainCamera.ScreenPointToRay(Input.PointerPosition));
        // Touches made up from the mouse for a pinch are no finger on the pin.
        if (Input.TouchCount > 0 && !Input.TouchesEmulated && Input.GetTouch(0).Phase == TouchPhase.Began && !overUI)
        {
            CheckRaycast(mainCamera.ScreenPointToRay(Input.GetTouch(0).Position));
        }

        if (hasTriggeredProximity) return;
        var position = _locationProvider.CurrentPosition;
        if (!_locationProvider.IsServiceEnabled || !_locationProvider.IsPositionUpdated) return;
        if (HaversineDistance(position, TargetLocation) < ArrivalMetres)
        {
            Log.Info(" -------------------------->User is within 25 meters of the pin!");
            _proximityTriggeredFor = Tour.Of(Scene).Target;
            Arrived?.Invoke();
            TransitionToNewObject();
        }
    }

    private bool IsPointerOverUI()
    {
        if (_eventSystem.IsMissing()) _eventSystem = Scene.FindFirst<EventSystem>();
        return _eventSystem is not null && _eventSystem.IsPointerOverUI();
    }

    private void MapInitialized()
    {
        Log.Info("INITIALIZED");
        firstPlacementDone = true;
        targetPin.Node.SetActive(true);
        UpdateTargetPin();
    }

    private void FirstMapRedrawn()
    {
        Log.Info("FIRST MAP REDRAWN");
        if (firstPlacementDone) return;
        firstPlacementDone = true;
        targetPin.Node.SetActive(true);
        UpdateTargetPin();
    }

    private void UpdateTargetPin()
    {
        Log.Info("UPDATED TARGET PIN " + TextForm.Of(firstPlacementDone));
        if (!firstPlacementDone) return;
        // On the map's base plane, without terrain: the pin's own height is the lift.
        var p = map.GeoToWorld(TargetLocation, false);
        targetPin.Position = new Vector3(p.X, p.Y + PinLift, p.Z);
        Log.Info("TARGET SCALE = " + TextForm.Of(targetPin.LossyScale));
    }

    private void CheckRaycast(Ray ray)
    {
        Log.Info(" -------------------------->Check RayCast!");
        if (Scene.Physics.Raycast(ray, out var hit) && hit.Transform.IsChildOf(targetPin)) TransitionToNewObject();
    }

    /// <summary>
    /// Great-circle metres in the single precision the arrival radius was tuned with: each angle is
    /// rounded to a float before its sine or cosine, and the sum is taken in floats.
    /// </summary>
    internal static double HaversineDistance(LatLon coord1, LatLon coord2)
    {
        // π/180 rounded to a float, then widened.
        const double k = 0.01745329238474369;
        var dLat = (coord2.Latitude - coord1.Latitude) * k;
        var dLon = (coord2.Longitude - coord1.Longitude) * k;
        var sLat = MathF.Sin((float)(dLat * 0.5));
        var c1 = MathF.Cos((float)(coord1.Latitude * k));
        var c2 = MathF.Cos((float)(coord2.Latitude * k));
        var sLon = MathF.Sin((float)(dLon * 0.5));
        var a = sLat * sLat + c1 * c2 * sLon * sLon;
        var c = 2f * MathF.Atan2(MathF.Sqrt(a), MathF.Sqrt(1f - a));
        return c * 6371000.0;
    }

    public void TransitionToNewObject()
    {
        targetPin.Node.SetActive(false);
        Log.Info("MapPinLocation-TransitionToNewObject-Tries to come here 1");
        StartRoutine(CleanupAfterTransition());
    }

    private IEnumerator CleanupAfterTransition()
    {
        var states = GameStateManager.Of(Scene)!;
        states.OpenDescription(states.currentLocation);
        Log.Info("MapPinLocation-CleanUpAftrTransition-AbriuDescrição com" + states.currentLocation);
        yield return null;
        yield return null;
    }
}
