using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The transform of the collider's node; ask it IsChildOf to learn which object was hit.</summary>
    public Transform Transform => Collider.Transform;
}
