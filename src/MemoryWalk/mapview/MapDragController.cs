using System.Collections;
using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Physics;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Mapview;

/// <summary>
/// Pans the map with one finger, or the mouse with its primary button held. The ground point under
/// the pointer where the drag began stays under the pointer: every move re-centres the map from
/// the drag's start, so errors never add up. The zoom does not change.
/// </summary>
public sealed class MapDragController : Component
{
    private static readonly HitPlane Ground = new(Vector3.UnitY, Vector3.Zero);

    public MapView? map;
    public Camera? referenceCamera;

    private bool dragging;
    private Vector3 dragOriginWorld;
    private LatLon dragOriginCenter;
    private EventSystem? _eventSystem;

    /// <summary>The map is found and set up; until then input is ignored.</summary>
    private bool mapReady => map is { LoadState: MapLoadState.Initialized };

    protected override void OnBeforeFirstFrame() => StartRoutine(FindMapAndWait());

    private IEnumerator FindMapAndWait()
    {
        referenceCamera ??= Scene.MainCamera;
        map ??= Scene.FindFirst<MapView>(includeInactive: true);
        while (map is null)
        {
            yield return null;
            map = Scene.FindFirst<MapView>(includeInactive: true);
        }
        while (!mapReady) yield return null;
        Log.Info("MapDragController ready");
    }

    protected override void OnEveryFrame()
    {
        if (!mapReady) return;
        if (Input.TouchSupported && Input.TouchCount > 0) HandleTouch();
        else HandleMouse();
    }

    private void HandleTouch()
    {
        if (Input.TouchCount != 1)
        {
            dragging = false;
            return;
        }
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            dragging = true;
            dragOriginWorld = GetGroundPoint(touch.Position);
            dragOriginCenter = map!.Center;
        }
        if (touch.Phase == TouchPhase.Moved && dragging) Drag(touch.Position);
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) dragging = false;
    }

    private void HandleMouse()
    {
        // With the button untouched the mouse moves nothing, so the UI is not hit-tested for it.
        if (!Input.PrimaryPressed && !Input.PrimaryHeld && !Input.PrimaryReleased) return;
        if (IsPointerOverUI()) return;
        if (Input.PrimaryPressed)
        {
            dragging = true;
            dragOriginWorld = GetGroundPoint(Input.PointerPosition);
            dragOriginCenter = map!.Center;
        }
        if (Input.PrimaryHeld && dragging) Drag(Input.PointerPosition);
        if (Input.PrimaryReleased) dragging = false;
    }

    private bool IsPointerOverUI()
    {
        if (_eventSystem.IsMissing()) _eventSystem = Scene.FindFirst<EventSystem>();
        return _eventSystem is not null && _eventSystem.IsPointerOverUI();
    }

    /// <summary>Where the ray through the screen point meets the ground y = 0 in front of the camera; the origin when it does not.</summary>
    private Vector3 GetGroundPoint(Vector2 screenPosition)
    {
        var ray = referenceCamera!.ScreenPointToRay(screenPosition);
        return Ground.Raycast(ray, out var enter) ? ray.GetPoint(enter) : Vector3.Zero;
    }

    private void Drag(Vector2 screenPosition)
    {
        var g = GetGroundPoint(screenPosition);
        // Where the drag's starting centre lies now: the map has moved since.
        var c = map!.GeoToWorld(dragOriginCenter, false);
        var w = dragOriginWorld - g + c;
        map.SetView(map.WorldToGeo(w), map.Zoom);
    }
}
