using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Physics;

namespace MemoryWalk.Platform.Tests.Physics;

public class OverlapPointTests
{
    private static readonly Dictionary<string, Action<SceneNode, BoxCollider2D>> Poses = new()
    {
        ["unit box"] = (_, _) => { },
        ["offset, resized box"] = (_, box) =>
        {
            box.Offset = new Vector2(2, 0);
            box.Size = new Vector2(2, 4);
        },
        ["node scaled wide and flat"] = (node, _) => node.Transform.LocalScale = new Vector3(4, 0.5f, 1),
        // Turned 45°, the box reaches 0.707 along the axes but only 0.354 along the diagonals.
        ["node turned 45° about z"] = (node, _) => node.Transform.LocalEulerAngles = new Vector3(0, 0, 45),
        // Seen along z, a box turned 60° about y is half as wide.
        ["node turned 60° about y"] = (node, _) => node.Transform.LocalEulerAngles = new Vector3(0, 60, 0),
        ["node under a moved, scaled parent"] = (node, _) =>
        {
            var parent = node.Scene!.CreateNode("parent");
            parent.Transform.LocalPosition = new Vector3(10, 0, 0);
            parent.Transform.LocalScale = new Vector3(2, 2, 2);
            node.SetParent(parent);
        },
        ["node seen edge-on"] = (node, _) => node.Transform.LocalEulerAngles = new Vector3(90, 0, 0),
        ["disabled box"] = (_, box) => box.Enabled = false,
        ["inactive node"] = (node, _) => node.SetActive(false),
    };

    public static TheoryData<string, float, float, bool> CoverCases => new()
    {
        { "unit box", 0.45f, -0.45f, true },
        { "unit box", 0.55f, 0f, false },
        { "offset, resized box", 2.9f, 1.9f, true },
        { "offset, resized box", 0.5f, 0f, false },
        { "node scaled wide and flat", 1.9f, 0.2f, true },
        { "node scaled wide and flat", 0f, 0.3f, false },
        { "node turned 45° about z", 0.65f, 0f, true },
        { "node turned 45° about z", 0.4f, 0.4f, false },
        { "node turned 60° about y", 0.2f, 0f, true },
        { "node turned 60° about y", 0.3f, 0f, false },
        { "node under a moved, scaled parent", 10.9f, 0.9f, true },
        { "node under a moved, scaled parent", 0f, 0f, false },
        { "node seen edge-on", 0f, 0f, false },
        { "disabled box", 0f, 0f, false },
        { "inactive node", 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(CoverCases))]
    public void OverlapPoint_finds_the_box_as_its_node_places_it(string pose, float x, float y, bool covered)
    {
        var host = new HeadlessHost();
        var node = host.Scene.CreateNode("box");
        var box = node.AddComponent<BoxCollider2D>();
        Poses[pose](node, box);
        host.Frame();

        var found = host.Scene.Physics2D.OverlapPoint(new Vector2(x, y));

        Assert.Same(covered ? box : null, found);
    }

    [Theory]
    [InlineData(0f, -1f, "second")]
    [InlineData(-1f, 0f, "first")]
    [InlineData(0f, 0f, "second")]
    public void Of_overlapping_boxes_the_one_nearest_the_viewer_then_the_later_one_wins(float firstZ, float secondZ, string expected)
    {
        var host = new HeadlessHost();
        Box(host.Scene, "first", new Vector3(0, 0, firstZ));
        Box(host.Scene, "second", new Vector3(0.5f, 0, secondZ));
        Box(host.Scene, "elsewhere", new Vector3(5, 0, -10));

        var found = host.Scene.Physics2D.OverlapPoint(new Vector2(0.25f, 0));

        Assert.Equal(expected, found?.Name);
    }

    [Fact]
    public void A_box_tilted_towards_the_viewer_counts_its_nearer_edge()
    {
        // Turned about y, the box's right edge comes towards the viewer (smaller z) past a flat box at z = −0.2.
        var host = new HeadlessHost();
        Box(host.Scene, "tilted", Vector3.Zero).Transform.LocalEulerAngles = new Vector3(0, 60, 0);
        Box(host.Scene, "flat", new Vector3(0, 0, -0.2f));

        Assert.Equal("tilted", host.Scene.Physics2D.OverlapPoint(new Vector2(0.2f, 0))?.Name);
        Assert.Equal("flat", host.Scene.Physics2D.OverlapPoint(new Vector2(-0.2f, 0))?.Name);
    }

    public static TheoryData<Vector2, Vector2, string?, Vector2> RayCases => new()
    {
        { new(0, 0), new(1, 0), "right", new(4.5f, 0) },
        { new(0, 0), new(3, 0), "right", new(4.5f, 0) },
        { new(0, 0), new(0, 1), "up", new(0, 2.5f) },
        { new(0, 0), new(-1, 0), null, default },
        { new(5.2f, 0.3f), Vector2.Zero, "right", new(5.2f, 0.3f) },
        { new(0, 0), Vector2.Zero, null, default },
        { new(4.8f, 0), new(-1, 0), "right", new(4.8f, 0) },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_meets_the_first_box_along_the_direction_or_tests_the_point(Vector2 origin, Vector2 direction, string? expected, Vector2 point)
    {
        var host = new HeadlessHost();
        Box(host.Scene, "right", new Vector3(5, 0, 0));
        Box(host.Scene, "up", new Vector3(0, 3, 0));
        Box(host.Scene, "further right", new Vector3(8, 0, -1));

        var hit = host.Scene.Physics2D.Raycast(origin, direction);

        Assert.Equal(expected, hit?.Collider.Name);
        if (hit is not { } h) return;
        Assert.True(Vector2.Distance(point, h.Point) < 1e-4f, $"expected {point}, got {h.Point}");
        Assert.Equal(Vector2.Distance(origin, point), h.Distance, 1e-4f);
    }

    private static SceneNode Box(Scene scene, string name, Vector3 position)
    {
        var node = scene.CreateNode(name);
        node.Transform.LocalPosition = position;
        node.AddComponent<BoxCollider2D>();
        return node;
    }
}
