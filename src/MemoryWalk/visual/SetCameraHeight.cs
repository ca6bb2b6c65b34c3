using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Visual;

/// <summary>Holds a camera at a fixed height above the terrain under the map's centre; only its height changes.</summary>
public sealed class SetCameraHeight : Component
{
    public MapView _map = null!;
    public Camera _referenceCamera = null!;
    public float _cameraOffset = 100f;

    protected override void OnBeforeFirstFrame()
    {
        _map ??= Scene.FindFirst<MapView>()!;
        _referenceCamera ??= Scene.FindFirst<Camera>()!;
    }

    protected override void OnEveryFrame()
    {
        var camera = _referenceCamera.Transform;
        var p = camera.Position;
        var e = _map.ElevationAt(_map.Center);
        camera.Position = new(p.X, e + _cameraOffset, p.Z);
    }
}
