using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Tests.Render;

public sealed class RendererBoundsTests
{
    private readonly HeadlessHost _host = new();

    [Theory]
    // pivot x, pivot y, pixels per unit, scale, expected centre, expected size (a 200 × 100 pixel sprite at (1, 2, 3))
    [InlineData(0.5f, 0.5f, 100f, 1f, 1f, 2f, 3f, 2f, 1f)]
    [InlineData(0.5f, 0f, 100f, 2f, 1f, 3f, 3f, 4f, 2f)]
    [InlineData(0f, 1f, 50f, 1f, 3f, 1f, 3f, 4f, 2f)]
    public void A_sprite_covers_its_pixels_over_pixels_per_unit_around_the_pivot(
        float pivotX, float pivotY, float pixelsPerUnit, float scale, float cx, float cy, float cz, float width, float height)
    {
        var pin = NodeAt(new Vector3(1, 2, 3));
        pin.Transform.LocalScale = new Vector3(scale);
        var renderer = pin.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(new Texture2D(200, 100), pivot: new Vector2(pivotX, pivotY), pixelsPerUnit: pixelsPerUnit);

        AssertNear(new Vector3(cx, cy, cz), renderer.Bounds.Center);
        AssertNear(new Vector3(width, height, 0), renderer.Bounds.Size);
    }

    [Fact]
    public void A_sprite_cut_from_part_of_a_texture_is_the_size_of_its_rectangle()
    {
        var renderer = NodeAt(Vector3.Zero).AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(new Texture2D(256, 256), new PixelRect(0, 0, 64, 128));

        AssertNear(new Vector3(0.64f, 1.28f, 0), renderer.Bounds.Size);
    }

    [Theory]
    [InlineData(Mesh.Cube, 0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(Mesh.Cylinder, 0f, 0f, 90f, 2f, 1f, 1f)]
    [InlineData(Mesh.Quad, 90f, 0f, 0f, 1f, 0f, 1f)]
    [InlineData(Mesh.Plane, 0f, 0f, 0f, 10f, 0f, 10f)]
    [InlineData(Mesh.Cube, 0f, 45f, 0f, 1.41421f, 1f, 1.41421f)]
    public void A_mesh_box_follows_its_node_rotation(Mesh mesh, float ex, float ey, float ez, float sx, float sy, float sz)
    {
        var node = NodeAt(new Vector3(5, 0, -2));
        node.Transform.LocalEulerAngles = new Vector3(ex, ey, ez);
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;

        AssertNear(new Vector3(5, 0, -2), renderer.Bounds.Center);
        AssertNear(new Vector3(sx, sy, sz), renderer.Bounds.Size);
    }

    [Fact]
    public void The_first_enabled_light_lights_the_scene_and_none_means_the_default_key_light()
    {
        Assert.Equal(Lighting.Default, Lighting.Of(_host.Scene));

        NodeAt(Vector3.Zero).AddComponent<Light>().Enabled = false;
        var sun = NodeAt(Vector3.Zero);
        sun.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        sun.AddComponent<Light>().Intensity = 0.5f;

        var lighting = Lighting.Of(_host.Scene);
        AssertNear(-Vector3.UnitY, lighting.Direction);
        Assert.Equal(0.5f, lighting.Intensity);
    }

    private SceneNode NodeAt(Vector3 position)
    {
        var node = _host.Scene.CreateNode("Node");
        node.Transform.LocalPosition = position;
        return node;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
