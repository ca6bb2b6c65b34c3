using System.Numerics;
using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Scenes.Raster;

/// <summary>
/// The raster scene's hands on the map: a drag or the arrows move the camera, R calls
/// Recalculate, N and P make the next or previous site the target (and recalculate). The first
/// Recalculate comes after the map's first frame, so a grid is there even without a position; the
/// location question is asked once, and an Allow recalculates with the position.
/// </summary>
public sealed class RasterControls : Component
{
    public Mapping mapping = null!;
    public Camera camera = null!;
    public LocationPermission? permission;

    private int _site = -1;
    private bool _started;
    private Vector2 _lastPointer;

    /// <summary>The catalogue index of the target the keys picked; -1 while it is the default target.</summary>
    public int Site => _site;

    protected override void OnCreated()
    {
        if (permission is not null) permission.Answered += OnAnswered;
    }

    protected override void OnDestroyed()
    {
        if (permission is not null) permission.Answered -= OnAnswered;
    }

    protected override void OnEveryFrame()
    {
        if (!_started)
        {
            _started = true;
            mapping.Recalculate();
            if (mapping.locationService?.provider is not null) permission?.Request();
        }

        Drag();
        var unitsPerSecond = camera.OrthographicSize * 1.5f;
        var east = (Input.IsKeyDown(Key.Right) ? 1 : 0) - (Input.IsKeyDown(Key.Left) ? 1 : 0);
        var north = (Input.IsKeyDown(Key.Up) ? 1 : 0) - (Input.IsKeyDown(Key.Down) ? 1 : 0);
        camera.Transform.Position += new Vector3(east, north, 0f) * unitsPerSecond * Time.DeltaTime;

        if (Input.WasKeyPressed(Key.R)) mapping.Recalculate();
        if (Input.WasKeyPressed(Key.N)) StepTarget(+1);
        if (Input.WasKeyPressed(Key.P)) StepTarget(-1);
    }

    private void Drag()
    {
        var pointer = Input.PointerPosition;
        if (Input.PrimaryHeld && !Input.PrimaryPressed)
        {
            // World units per screen pixel under an orthographic camera.
            var scale = 2f * camera.OrthographicSize / camera.PixelHeight;
            var moved = pointer - _lastPointer;
            camera.Transform.Position += new Vector3(-moved.X * scale, moved.Y * scale, 0f);
        }
        _lastPointer = pointer;
    }

    private void StepTarget(int step)
    {
        var tour = Flow.Tour.Of(Scene);
        var sites = tour.Sites;
        if (sites.Count == 0) return;
        _site = ((_site + step) % sites.Count + sites.Count) % sites.Count;
        var site = sites[_site];
        tour.Target = (site.name, site.latitude, site.longitude, site.description);
        mapping.Recalculate();
        // Over the new target, so its pin is in view; the grid follows the camera.
        var place = mapping.MapPointOf(site.latitude, site.longitude);
        camera.Transform.Position = new Vector3(place.X, place.Y, camera.Transform.Position.Z);
    }

    private void OnAnswered(bool granted)
    {
        if (granted) mapping.Recalculate();
    }
}
