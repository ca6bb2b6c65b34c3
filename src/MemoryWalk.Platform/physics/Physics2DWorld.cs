using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Physics;

/// <summary>
/// Point tests and ray casts against the enabled 2D boxes on active nodes of one scene, in the
/// world x-y plane. Where boxes tie, the one nearest the viewer (smallest world z) wins, then the
/// later one in tree order, which is drawn on top.
/// </summary>
public sealed class Physics2DWorld
{
    private readonly Scene _scene;

    internal Physics2DWorld(Scene scene) => _scene = scene;

    /// <summary>The box covering the point, if any.</summary>
    public BoxCollider2D? OverlapPoint(Vector2 worldPoint) => Raycast(worldPoint, Vector2.Zero)?.Collider;

    /// <summary>The first box along the ray; a zero direction tests the origin point only.</summary>
    public RaycastHit2D? Raycast(Vector2 origin, Vector2 direction)
    {
        var unit = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.Zero;
        RaycastHit2D? best = null;
        var bestZ = 0f;
        foreach (var collider in _scene.Index.Boxes2D)
        {
            if (!_scene.Index.Counts(collider)) continue;
            if (!collider.Raycast(origin, unit, out var distance, out var z)) continue;
            if (best is { } b && (distance > b.Distance || (distance == b.Distance && (z > bestZ || (z == bestZ && TreeOrder.Compare(collider, b.Collider) < 0))))) continue;
            best = new RaycastHit2D(collider, origin + unit * distance, distance);
            bestZ = z;
        }
        return best;
    }
}
