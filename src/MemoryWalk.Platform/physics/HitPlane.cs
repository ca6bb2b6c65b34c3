using System.Numerics;

namespace MemoryWalk.Platform.Physics;

/// <summary>An infinite plane through a point, for finding where a ray meets it (the ground y = 0, say).</summary>
public readonly record struct HitPlane
{
    public HitPlane(Vector3 normal, Vector3 point)
    {
        Normal = Vector3.Normalize(normal);
        Point = point;
    }

    public Vector3 Normal { get; }

    public Vector3 Point { get; }

    /// <summary>
    /// True when the ray meets the plane at or after its origin; <paramref name="enter"/> is the
    /// distance along the ray, negative when the plane lies behind, and 0 when the ray runs parallel.
    /// Both sides of the plane count.
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        var facing = Vector3.Dot(Normal, ray.Direction);
        if (MathF.Abs(facing) < 1e-7f)
        {
            enter = 0f;
            return false;
        }
        enter = Vector3.Dot(Point - ray.Origin, Normal) / facing;
        return enter >= 0f;
    }
}
