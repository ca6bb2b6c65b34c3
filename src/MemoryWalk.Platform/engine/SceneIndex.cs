using System.Collections;
using MemoryWalk.Platform.Physics;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// The cameras and colliders in one scene's tree, so look-ups visit these instead of the whole
/// tree. One joins when it is added to a node of the tree or its node is brought into the tree,
/// and leaves when it is destroyed or taken out with its node. Whether it counts (enabled, on an
/// active node) and where it stands in tree order are asked at look-up time, as they change
/// without the index hearing of it.
/// </summary>
internal sealed class SceneIndex(SceneNode root)
{
    public List<Camera> Cameras { get; } = [];

    public List<Collider> Colliders { get; } = [];

    public List<BoxCollider2D> Boxes2D { get; } = [];

    public void Enlist(Component component) => ListOf(component)?.Add(component);

    public void Withdraw(Component component) => ListOf(component)?.Remove(component);

    private IList? ListOf(Component component) => component switch
    {
        Camera => Cameras,
        Collider => Colliders,
        BoxCollider2D => Boxes2D,
        _ => null,
    };

    /// <summary>A subtree moved between scenes (or into or out of one): its components follow it.</summary>
    public static void Moved(SceneNode node, Scene? from, Scene? to)
    {
        foreach (var component in node.ComponentList)
        {
            if (component.IsDestroyed) continue;
            from?.Index.Withdraw(component);
            to?.Index.Enlist(component);
        }
        foreach (var child in node.ChildList) Moved(child, from, to);
    }

    /// <summary>A collider that counts: enabled, on a node active in this scene.</summary>
    public bool Counts(Component collider) => collider.Enabled && root.ActiveSelf && ReachesActively(collider.Node);

    /// <summary>
    /// The node hangs from the root through nodes whose own flags are all on; the root's own flag
    /// is not asked, as the main camera never has.
    /// </summary>
    public bool ReachesActively(SceneNode node)
    {
        for (var n = node; !ReferenceEquals(n, root); n = n.Parent)
        {
            if (n is null || !n.ActiveSelf) return false;
        }
        return true;
    }
}
