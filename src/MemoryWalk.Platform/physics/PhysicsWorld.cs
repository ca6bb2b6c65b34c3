using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Physics;

/// <summary>
/// Ray casts against the enabled 3D colliders on active nodes of one scene. A ray that starts
/// inside a collider hits it at distance 0.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    /// <summary>The nearest hit along the whole ray; on equal distances the first collider in tree order.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit) => Raycast(ray, float.PositiveInfinity, out hit);

    /// <summary>The nearest hit no further than <paramref name="maxDistance"/> along the ray.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var found = false;
        foreach (var candidate in Hits(ray, maxDistance))
        {
            if (found && candidate.Distance >= hit.Distance) continue;
            hit = candidate;
            found = true;
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first.</summary>
    public List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity) =>
        Hits(ray, maxDistance).OrderBy(h => h.Distance).ToList();

    private IEnumerable<RaycastHit> Hits(Ray ray, float maxDistance)
    {
        foreach (var collider in _scene.FindAll<Collider>())
        {
            if (!collider.Enabled || !collider.Raycast(ray, out var distance, out var normal) || distance > maxDistance) continue;
            yield return new RaycastHit(collider, ray.GetPoint(distance), normal, distance);
        }
    }
}
