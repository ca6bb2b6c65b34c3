using MemoryWalk.Platform.Render;
using System.Numerics;

namespace MemoryWalk.Platform.Physics;

/// <summary>A sphere around a local centre; its radius grows with the node's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius * 2f));

    internal override bool Raycast(Ray ray, out float distance, out Vector3 normal)
    {
        var center = WorldCenter;
        var radius = WorldRadius;
        var offset = ray.Origin - center;
        var c = offset.LengthSquared() - radius * radius;
        distance = 0f;
        if (c <= 0f)
        {
            normal = -ray.Direction;
            return true;
        }
        normal = default;
        var b = Vector3.Dot(offset, ray.Direction);
        var discriminant = b * b - c;
        if (b >= 0f || discriminant < 0f) return false;

        distance = -b - MathF.Sqrt(discriminant);
        normal = Vector3.Normalize(ray.GetPoint(distance) - center);
        return true;
    }
}
