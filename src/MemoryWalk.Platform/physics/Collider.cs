using MemoryWalk.Platform.Render;
using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Physics;

/// <summary>A shape on a node that ray casts can hit. It follows the node's whole transform.</summary>
public abstract class Collider : Component
{
    /// <summary>The world-space box around the shape as the node's transform places it now.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>
    /// Where the ray first meets the shape. A ray that starts inside meets it at once: distance 0,
    /// with the normal pointing back along the ray.
    /// </summary>
    internal abstract bool Raycast(Ray ray, out float distance, out Vector3 normal);
}
