using MemoryWalk.Platform.Render;
using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Physics;

namespace MemoryWalk.Platform.Tests.Physics;

public class RaycastTests
{
    private static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    private static readonly Dictionary<string, Action<Scene>> Arrangements = new()
    {
        ["box in front of sphere"] = s =>
        {
            Sphere(s, "sphere", new Vector3(0, 0, 3));
            Box(s, "box", new Vector3(0, 0, -2));
        },
        ["sphere in front of box"] = s =>
        {
            Box(s, "box", new Vector3(0, 0, 2));
            Sphere(s, "sphere", new Vector3(0, 0, -4));
        },
        // Turned 45° and stretched, the box's corner reaches z = −√2, in front of the sphere's
        // surface at −1.3; unturned or unstretched it would lie behind it.
        ["rotated and scaled box"] = s =>
        {
            Sphere(s, "sphere", new Vector3(0, 0, -0.8f));
            var box = Box(s, "box", Vector3.Zero);
            box.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
            box.Transform.LocalScale = new Vector3(2, 1, 2);
        },
        // The radius grows with the largest absolute scale (3), to 1.5.
        ["scaled sphere"] = s =>
        {
            Box(s, "box", new Vector3(0, 0, -0.8f));
            Sphere(s, "sphere", Vector3.Zero).Transform.LocalScale = new Vector3(0.5f, -3, 1);
        },
        ["box under a moved, scaled parent"] = s =>
        {
            var parent = s.CreateNode("parent");
            parent.Transform.LocalPosition = new Vector3(0, 0, 5);
            parent.Transform.LocalScale = new Vector3(2, 2, 2);
            Box(s, "box", new Vector3(0, 0, -3), parent);
            Sphere(s, "sphere", Vector3.Zero);
        },
        ["box under an inactive parent"] = s =>
        {
            var parent = s.CreateNode("parent");
            Box(s, "box", new Vector3(0, 0, -5), parent);
            parent.SetActive(false);
            Sphere(s, "sphere", Vector3.Zero);
        },
        ["disabled box"] = s =>
        {
            Box(s, "box", new Vector3(0, 0, -5)).GetComponent<BoxCollider>()!.Enabled = false;
            Sphere(s, "sphere", Vector3.Zero);
        },
        ["everything behind the ray"] = s =>
        {
            Box(s, "box", new Vector3(0, 0, -20));
            Sphere(s, "sphere", new Vector3(0, 0, -15));
        },
    };

    public static TheoryData<string, string?, float> NearestCases => new()
    {
        { "box in front of sphere", "box", 7.5f },
        { "sphere in front of box", "sphere", 5.5f },
        { "rotated and scaled box", "box", 10f - MathF.Sqrt(2f) },
        { "scaled sphere", "sphere", 8.5f },
        { "box under a moved, scaled parent", "box", 8f },
        { "box under an inactive parent", "sphere", 9.5f },
        { "disabled box", "sphere", 9.5f },
        { "everything behind the ray", null, 0f },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void Raycast_reports_the_nearest_enabled_collider_on_an_active_node(string arrangement, string? expected, float distance)
    {
        var host = new HeadlessHost();
        Arrangements[arrangement](host.Scene);
        host.Frame();

        var found = host.Scene.Physics.Raycast(AlongZ, out var hit);

        if (expected is null)
        {
            Assert.False(found);
            return;
        }
        Assert.True(found);
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Same(hit.Collider.Transform, hit.Transform);
        Assert.Equal(distance, hit.Distance, 1e-4f);
        AssertClose(AlongZ.GetPoint(distance), hit.Point);
    }

    [Fact]
    public void A_collider_follows_its_node_after_it_moves()
    {
        var host = new HeadlessHost();
        var parent = host.Scene.CreateNode("parent");
        var box = Box(host.Scene, "box", Vector3.Zero, parent);
        Assert.True(host.Scene.Physics.Raycast(AlongZ, out _));

        parent.Transform.LocalPosition = new Vector3(5, 0, 0);

        Assert.False(host.Scene.Physics.Raycast(AlongZ, out _));
        Assert.True(host.Scene.Physics.Raycast(new Ray(new Vector3(5, 0, -10), Vector3.UnitZ), out var hit));
        Assert.Same(box.Transform, hit.Transform);
    }

    [Fact]
    public void Max_distance_cuts_the_ray_short()
    {
        var host = new HeadlessHost();
        Box(host.Scene, "box", new Vector3(0, 0, -2));

        Assert.False(host.Scene.Physics.Raycast(AlongZ, 7.4f, out _));
        Assert.True(host.Scene.Physics.Raycast(AlongZ, 7.6f, out var hit));
        Assert.Equal(7.5f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first()
    {
        var host = new HeadlessHost();
        Sphere(host.Scene, "far", new Vector3(0, 0, 6));
        Box(host.Scene, "near", new Vector3(0, 0, -6));
        Sphere(host.Scene, "middle", Vector3.Zero);
        Sphere(host.Scene, "off the line", new Vector3(3, 0, 0));

        var hits = host.Scene.Physics.RaycastAll(AlongZ);

        Assert.Equal(["near", "middle", "far"], hits.Select(h => h.Collider.Name));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    public void A_ray_starting_inside_a_collider_hits_it_at_its_origin(string shape)
    {
        var host = new HeadlessHost();
        if (shape == "box") Box(host.Scene, shape, Vector3.Zero).Transform.LocalScale = new Vector3(4, 4, 4);
        else Sphere(host.Scene, shape, Vector3.Zero).Transform.LocalScale = new Vector3(4, 4, 4);
        Sphere(host.Scene, "beyond", new Vector3(0, 0, 0.5f));
        var ray = new Ray(new Vector3(0.3f, 0.2f, -1f), new Vector3(0, 0, 1));

        Assert.True(host.Scene.Physics.Raycast(ray, out var hit));

        Assert.Equal(shape, hit.Collider.Name);
        Assert.Equal(0f, hit.Distance);
        AssertClose(ray.Origin, hit.Point);
        AssertClose(-ray.Direction, hit.Normal);
    }

    [Fact]
    public void Sphere_normal_points_out_from_its_centre()
    {
        var host = new HeadlessHost();
        var sphere = Sphere(host.Scene, "sphere", new Vector3(1, 2, 3)).GetComponent<SphereCollider>()!;
        var ray = new Ray(new Vector3(1.3f, 2, -10), Vector3.UnitZ);

        Assert.True(host.Scene.Physics.Raycast(ray, out var hit));

        AssertClose(Vector3.Normalize(hit.Point - sphere.WorldCenter), hit.Normal);
        Assert.Equal(0.5f, Vector3.Distance(hit.Point, sphere.WorldCenter), 1e-4f);
    }

    public static TheoryData<string> BoxPoses => ["plain", "turned and stretched", "skewed by a stretched parent"];

    [Theory]
    [MemberData(nameof(BoxPoses))]
    public void Box_normal_stands_square_on_the_face_it_hit_and_faces_the_ray(string pose)
    {
        var host = new HeadlessHost();
        var parent = host.Scene.CreateNode("parent");
        var node = Box(host.Scene, "box", Vector3.Zero, parent);
        if (pose == "turned and stretched")
        {
            node.Transform.LocalEulerAngles = new Vector3(10, 30, 0);
            node.Transform.LocalScale = new Vector3(4, 1, 2);
        }
        else if (pose == "skewed by a stretched parent")
        {
            parent.Transform.LocalScale = new Vector3(3, 1, 1);
            node.Transform.LocalEulerAngles = new Vector3(0, 0, 40);
        }
        var ray = new Ray(new Vector3(-10, 0.1f, 0.05f), Vector3.UnitX);

        Assert.True(host.Scene.Physics.Raycast(ray, out var hit));

        // The face is the local axis on which the hit point lies at the box's half size.
        var t = node.Transform;
        var local = t.InverseTransformPoint(hit.Point);
        var axis = Enumerable.Range(0, 3).MaxBy(i => MathF.Abs(local[i]));
        Assert.Equal(0.5f, MathF.Abs(local[axis]), 1e-4f);
        foreach (var other in Enumerable.Range(0, 3).Where(i => i != axis))
        {
            var step = Vector3.Zero;
            step[other] = 1f;
            var edge = t.TransformPoint(local + step) - hit.Point;
            Assert.Equal(0f, Vector3.Dot(hit.Normal, edge), 1e-4f);
        }
        Assert.Equal(1f, hit.Normal.Length(), 1e-4f);
        Assert.True(Vector3.Dot(hit.Normal, ray.Direction) < 0);
    }

    [Fact]
    public void A_box_scaled_to_nothing_is_not_hit()
    {
        var host = new HeadlessHost();
        Box(host.Scene, "box", Vector3.Zero).Transform.LocalScale = Vector3.Zero;

        Assert.False(host.Scene.Physics.Raycast(AlongZ, out _));
    }

    [Fact]
    public void Bounds_enclose_the_shape_as_placed()
    {
        var host = new HeadlessHost();
        var box = Box(host.Scene, "box", new Vector3(1, 2, 3));
        box.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        box.Transform.LocalScale = new Vector3(2, 1, 2);
        var sphere = Sphere(host.Scene, "sphere", new Vector3(-1, 0, 0));
        sphere.Transform.LocalScale = new Vector3(1, 2, 1);

        var boxBounds = box.GetComponent<BoxCollider>()!.Bounds;
        var sphereBounds = sphere.GetComponent<SphereCollider>()!.Bounds;

        AssertClose(new Vector3(1, 2, 3), boxBounds.Center);
        AssertClose(new Vector3(MathF.Sqrt(2f), 0.5f, MathF.Sqrt(2f)), boxBounds.Extents);
        AssertClose(new Vector3(-2, -1, -1), sphereBounds.Min);
        AssertClose(new Vector3(0, 1, 1), sphereBounds.Max);
    }

    private static SceneNode Box(Scene scene, string name, Vector3 position, SceneNode? parent = null)
    {
        var node = scene.CreateNode(name, parent);
        node.Transform.LocalPosition = position;
        node.AddComponent<BoxCollider>();
        return node;
    }

    private static SceneNode Sphere(Scene scene, string name, Vector3 position)
    {
        var node = scene.CreateNode(name);
        node.Transform.LocalPosition = position;
        node.AddComponent<SphereCollider>();
        return node;
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
