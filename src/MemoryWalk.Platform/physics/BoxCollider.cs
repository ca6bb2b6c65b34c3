using MemoryWalk.Platform.Render;
using System.Numerics;

namespace MemoryWalk.Platform.Physics;

/// <summary>A box in the node's local space; rotation, scale and the parents' skew all apply.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorld;
            var h = Vector3.Abs(Size) / 2f;
            var extents = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return new Bounds(Vector3.Transform(Center, m), extents * 2f);
        }
    }

    internal override bool Raycast(Ray ray, out float distance, out Vector3 normal)
    {
        normal = default;
        distance = 0f;
        // A node scaled to nothing has no box to hit.
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal)) return false;

        // The local ray keeps the world parameter: t along it is still world distance.
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(Size) / 2f;
        if (!BoxIntersection.Enter(origin, direction, Center - half, Center + half, out distance, out var axis)) return false;

        if (axis < 0)
        {
            normal = -ray.Direction;
            return true;
        }
        var local = Vector3.Zero;
        local[axis] = direction[axis] > 0 ? -1f : 1f;
        // Normals go through the inverse transpose, so they stay square to faces a skewed parent leans.
        normal = Vector3.Normalize(Vector3.TransformNormal(local, Matrix4x4.Transpose(toLocal)));
        return true;
    }
}
