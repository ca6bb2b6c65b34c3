using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Tests.Render;

/// <summary>What a frame draws is gathered without a window, so these run headless.</summary>
public sealed class DrawListTests
{
    private readonly HeadlessHost _host = new();
    private readonly DrawList _list = new();
    private readonly Camera _camera;

    public DrawListTests()
    {
        _camera = _host.Scene.CreateNode("Main Camera").AddComponent<Camera>();
    }

    [Theory]
    // A unit cube against a camera at the origin looking along +z (60° tall view, 540 × 960).
    [InlineData(false, 0f, 0f, 10f, true)]
    [InlineData(false, 0f, 0f, -10f, false)]
    [InlineData(false, 3.6f, 0f, 10f, true)]
    [InlineData(false, 5f, 0f, 10f, false)]
    [InlineData(false, 0f, 6.2f, 10f, true)]
    [InlineData(false, 0f, 7.5f, 10f, false)]
    [InlineData(false, 0f, 0f, 2000f, false)]
    [InlineData(true, 3f, 0f, 10f, true)]
    [InlineData(true, 4f, 0f, 10f, false)]
    [InlineData(true, 0f, 0f, -10f, false)]
    public void Only_what_the_camera_can_see_is_drawn(bool orthographic, float x, float y, float z, bool drawn)
    {
        _camera.Orthographic = orthographic;
        AddMesh(new Vector3(x, y, z));

        _list.Collect(_host.Scene.Root, _camera);

        Assert.Equal(drawn ? 1 : 0, _list.Opaque.Count);
    }

    [Fact]
    public void Blended_things_come_farthest_first_after_opaque_meshes_in_tree_order()
    {
        var near = AddSprite("Near", 5f);
        var far = AddSprite("Far", 15f);
        var middle = AddSprite("Middle", 10f);
        var glow = _host.Scene.CreateNode("Glow");
        glow.Transform.LocalPosition = new Vector3(0, 0, 12);
        glow.AddComponent<Halo>();
        var glass = AddMesh(new Vector3(0, 0, 8), new Material { Color = Color.White.WithAlpha(0.5f) });
        var first = AddMesh(new Vector3(0, 0, 20));
        var second = AddMesh(new Vector3(0, 0, 3));
        AddMesh(new Vector3(0, 0, 6)).Enabled = false;
        AddMesh(new Vector3(0, 0, 7)).Node.SetActive(false);

        _list.Collect(_host.Scene.Root, _camera);

        Assert.Equal([first, second], _list.Opaque);
        Assert.Equal(["Far", "Glow", "Middle", "Glass", "Near"], _list.Transparent.Select(b => b.Item.Name));
        Assert.Same(glass, _list.Transparent[3].Item);
        Assert.Same(far, _list.Transparent[0].Item);
        Assert.Same(middle, _list.Transparent[2].Item);
        Assert.Same(near, _list.Transparent[4].Item);
    }

    private MeshRenderer AddMesh(Vector3 position, Material? material = null)
    {
        var node = _host.Scene.CreateNode(material is null ? "Mesh" : "Glass");
        node.Transform.LocalPosition = position;
        return node.AddComponent(new MeshRenderer { Material = material });
    }

    private SpriteRenderer AddSprite(string name, float depth)
    {
        var node = _host.Scene.CreateNode(name);
        node.Transform.LocalPosition = new Vector3(0, 0, depth);
        return node.AddComponent(new SpriteRenderer { Sprite = new Sprite(new Texture2D(16, 16)) });
    }
}
