using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.Render;

/// <summary>
/// The window skips a frame whose digest equals the last drawn one's, so every change that shows
/// must change the digest, and a frame where nothing changed must not.
/// </summary>
public sealed class FrameDigestTests
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly MeshRenderer _mesh;
    private readonly SpriteRenderer _sprite;
    private readonly Halo _halo;
    private readonly Image _image;
    private readonly RichLabel _label;
    private readonly FadeGroup _fade;
    private readonly Texture2D _texture = new(2, 2);

    public FrameDigestTests()
    {
        var scene = _host.Scene;
        _camera = scene.CreateNode("Main Camera").AddComponent<Camera>();
        _mesh = At(scene.CreateNode("Cube"), 0, 0, 10).AddComponent<MeshRenderer>();
        _mesh.Material = new Material { Texture = _texture };
        _sprite = At(scene.CreateNode("Pin"), 1, 0, 10).AddComponent<SpriteRenderer>();
        _sprite.Sprite = new Sprite(_texture);
        _halo = At(scene.CreateNode("Glow"), -1, 0, 10).AddComponent<Halo>();
        var canvas = Widgets.Canvas(scene);
        var panel = Widgets.Panel(canvas.Node, "Panel");
        _fade = panel.Node.AddComponent<FadeGroup>();
        _image = Widgets.Image(panel.Node, "Box", Color.White);
        _label = Widgets.Label(panel.Node, "Words", "Rossio");
    }

    public static TheoryData<string> Changes() => [.. VisibleChanges.Keys];

    private static readonly Dictionary<string, Action<FrameDigestTests>> VisibleChanges = new()
    {
        ["the camera moves"] = t => t._camera.Transform.LocalPosition += new Vector3(0, 0.01f, 0),
        ["the camera zooms"] = t => t._camera.FieldOfView = 50,
        ["the background changes"] = t => t._camera.Background = Color.Black,
        ["a mesh moves"] = t => t._mesh.Transform.LocalPosition += new Vector3(0.01f, 0, 0),
        ["a mesh's colour changes"] = t => t._mesh.Material!.Color = new Color(1, 0, 0),
        ["a texture's pixels change"] = t => t._texture.Apply(),
        ["a sprite's tint changes"] = t => t._sprite.Color = new Color(1, 1, 1, 0.5f),
        ["a sprite is swapped"] = t => t._sprite.Sprite = new Sprite(t._texture),
        ["a glow blinks off"] = t => t._halo.Enabled = false,
        ["a node is hidden"] = t => t._mesh.Node.SetActive(false),
        ["an image's colour changes"] = t => t._image.Color = Color.Black,
        ["a label's text changes"] = t => t._label.Text = "Rossio!",
        ["a fade goes on"] = t => t._fade.Alpha = 0.5f,
        ["the window is resized"] = t => t._host.Resize(600, 900),
    };

    [Fact]
    public void A_frame_where_nothing_changed_has_the_same_digest()
    {
        var first = Digest();
        _host.Frame();

        Assert.Equal(first, Digest());
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_shows_changes_the_digest(string change)
    {
        var before = Digest();

        VisibleChanges[change](this);
        _host.Frame();

        Assert.NotEqual(before, Digest());
    }

    /// <summary>The digest the window takes of a frame, after a frame has run.</summary>
    private ulong Digest()
    {
        _host.Frame();
        var digest = new FrameDigest();
        var list = new DrawList();
        list.Collect(_host.Scene.Root, _host.Scene.MainCamera!);
        list.AddTo(ref digest);
        new CanvasFrame().Gather(_host.Scene, ref digest);
        return digest.Value;
    }

    private static SceneNode At(SceneNode node, float x, float y, float z)
    {
        node.Transform.LocalPosition = new Vector3(x, y, z);
        return node;
    }
}
