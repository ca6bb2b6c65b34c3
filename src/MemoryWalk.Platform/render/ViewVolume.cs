using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Render;

/// <summary>
/// What a camera can see, for skipping what it cannot: a sphere is tested against the view's side
/// planes and clip distances in the camera's own axes. Every skipped draw saves a GL call.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _eye;
    private readonly Quaternion _toView;
    private readonly bool _orthographic;
    private readonly float _near;
    private readonly float _far;
    // Perspective: the slopes of the side planes; orthographic: the half-sizes of the view.
    private readonly float _x;
    private readonly float _y;

    public ViewVolume(Camera camera)
    {
        _eye = camera.Transform.Position;
        Forward = camera.Transform.Forward;
        _toView = Quaternion.Inverse(camera.Transform.Rotation);
        _orthographic = camera.Orthographic;
        _near = camera.NearClip;
        _far = camera.FarClip;
        _y = _orthographic ? camera.OrthographicSize : MathF.Tan(Rotation.Radians(camera.FieldOfView) / 2f);
        _x = _y * camera.Aspect;
    }

    /// <summary>The view's forward axis, for sorting by depth.</summary>
    public Vector3 Forward { get; }

    public Vector3 Eye => _eye;

    public bool Sees(Vector3 center, float radius)
    {
        var p = Vector3.Transform(center - _eye, _toView);
        if (p.Z < _near - radius || p.Z > _far + radius) return false;
        if (_orthographic) return MathF.Abs(p.X) <= _x + radius && MathF.Abs(p.Y) <= _y + radius;
        // Distance past a side plane x = z·slope is (|x| − z·slope) / √(1 + slope²).
        return MathF.Abs(p.X) - p.Z * _x <= radius * MathF.Sqrt(1f + _x * _x)
            && MathF.Abs(p.Y) - p.Z * _y <= radius * MathF.Sqrt(1f + _y * _y);
    }

    public bool Sees(Bounds bounds) => Sees(bounds.Center, bounds.Extents.Length());
}
