using System.Numerics;

namespace MemoryWalk.Platform.Physics;

/// <summary>Where a 2D ray (or point test) met a box.</summary>
public readonly record struct RaycastHit2D(BoxCollider2D Collider, Vector2 Point, float Distance);
