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
        foreach (var collider in _scene.Index.Colliders)
        {
            if (!Hit(collider, ray, maxDistance, out var candidate)) continue;
            if (found && (candidate.Distance > hit.Distance || (candidate.Distance == hit.Distance && TreeOrder.Compare(collider, hit.Collider) > 0))) continue;
            hit = candidate;
            found = true;
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first; on equal distances in tree order.</summary>
    public List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        var hits = new List<RaycastHit>();
        foreach (var collider in _scene.Index.Colliders)
        {
            if (Hit(collider, ray, maxDistance, out var hit)) hits.Add(hit);
        }
        hits.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : TreeOrder.Compare(a.Collider, b.Collider));
        return hits;
    }

    private bool Hit(Collider collider, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!_scene.Index.Counts(collider)) return false;
        if (!collider.Raycast(ray, out var distance, out var normal) || distance > maxDistance) return false;
        hit = new RaycastHit(collider, ray.GetPoint(distance), normal, distance);
        return true;
    }
}
