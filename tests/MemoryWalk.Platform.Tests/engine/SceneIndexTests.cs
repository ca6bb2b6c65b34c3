using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Physics;
using MemoryWalk.Platform.Render;
using Ray = MemoryWalk.Platform.Physics.Ray;

namespace MemoryWalk.Platform.Tests.Engine;

/// <summary>
/// The scene's look-ups of cameras and colliders against a walk of the whole tree, the way they
/// are defined, after every one of many random edits: nodes added, moved, reordered, taken out,
/// brought back, copied, switched on and off, destroyed, and components enabled and flagged. All
/// colliders stand in one place, so every ray ties and tree order alone decides.
/// </summary>
public sealed class SceneIndexTests
{
    private static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Look_ups_agree_with_a_walk_of_the_whole_tree_through_random_edits(int seed)
    {
        var random = new Random(seed);
        var scene = new Scene(new Log());
        var elsewhere = new Scene(new Log());
        var nodes = new List<SceneNode> { scene.Root };
        var components = new List<Component>();

        for (var step = 0; step < 600; step++)
        {
            var node = nodes[random.Next(nodes.Count)];
            var other = nodes[random.Next(nodes.Count)];
            var edit = random.Next(11);
            var what = $"step {step}, edit {edit} on {node.Name}";
            switch (edit)
            {
                case 0 or 1:
                    nodes.Add(node.AddChild($"n{step}"));
                    break;
                case 2:
                    components.Add(random.Next(3) switch
                    {
                        0 => node.AddComponent(new Camera { IsMain = random.Next(4) > 0 }),
                        1 => node.AddComponent(new BoxCollider()),
                        _ => node.AddComponent(new BoxCollider2D()),
                    });
                    break;
                case 3 when node != scene.Root && !other.Transform.IsChildOf(node.Transform):
                    node.SetParent(random.Next(8) == 0 ? null : other);
                    break;
                case 4 when node != scene.Root:
                    node.SetParent(random.Next(2) == 0 ? elsewhere.Root : null);
                    break;
                case 5:
                    node.SetSiblingIndex(random.Next(4));
                    break;
                case 6 when node != scene.Root:
                    node.SetActive(!node.ActiveSelf);
                    break;
                case 7 when components.Count > 0:
                    var component = components[random.Next(components.Count)];
                    if (random.Next(3) == 0 && component is Camera camera) camera.IsMain = !camera.IsMain;
                    else component.Enabled = !component.Enabled;
                    break;
                case 8 when node != scene.Root && random.Next(4) == 0:
                    node.Destroy();
                    break;
                case 9 when components.Count > 0 && random.Next(3) == 0:
                    components[random.Next(components.Count)].Destroy();
                    break;
                case 10 when node != scene.Root && !other.Transform.IsChildOf(node.Transform):
                    nodes.AddRange(Subtree(SceneNode.CopyOf(node, other)));
                    break;
            }
            nodes.RemoveAll(n => n.IsDestroyed);
            components.RemoveAll(c => c.IsDestroyed);
            AssertAgree(scene, what);
            AssertAgree(elsewhere, what);
        }
    }

    private static void AssertAgree(Scene scene, string what)
    {
        var cameras = Walk<Camera>(scene.Root);
        Assert.True(ReferenceEquals(cameras.FirstOrDefault(c => c.IsMain && c.Enabled), scene.MainCamera), $"main camera after {what}");

        var colliders = Walk<Collider>(scene.Root).Where(c => c.Enabled).ToList();
        Assert.True(scene.Physics.Raycast(AlongZ, out var hit) == colliders.Count > 0, $"ray cast after {what}");
        if (colliders.Count > 0) Assert.True(ReferenceEquals(colliders[0], hit.Collider), $"nearest collider after {what}");
        Assert.True(colliders.SequenceEqual(scene.Physics.RaycastAll(AlongZ).Select(h => h.Collider)), $"every hit after {what}");

        var boxes = Walk<BoxCollider2D>(scene.Root).Where(b => b.Enabled).ToList();
        Assert.True(ReferenceEquals(boxes.LastOrDefault(), scene.Physics2D.OverlapPoint(Vector2.Zero)), $"2D box after {what}");
    }

    /// <summary>Components of that kind on active nodes, in tree order, as the definitions read.</summary>
    private static List<T> Walk<T>(SceneNode node) where T : Component
    {
        var found = new List<T>();
        if (!node.ActiveSelf) return found;
        found.AddRange(node.Components.OfType<T>().Where(c => !c.IsDestroyed));
        foreach (var child in node.Children) found.AddRange(Walk<T>(child));
        return found;
    }

    private static IEnumerable<SceneNode> Subtree(SceneNode node) => node.Children.SelectMany(Subtree).Prepend(node);
}
