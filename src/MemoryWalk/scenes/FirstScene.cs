using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Scenes;

/// <summary>
/// A small still life that shows the desktop backend at work: a lit cube and a map pin with a
/// glow, resting on soft shadows on a pale ground under a warm sky, one terracotta accent.
/// </summary>
public static class FirstScene
{
    public static readonly Color Background = Color.FromBytes(242, 238, 230);
    public static readonly Color Accent = Color.FromBytes(196, 98, 64);
    public static readonly Color Ground = Color.FromBytes(226, 219, 206);

    public static void Build(Scene scene)
    {
        var camera = scene.CreateNode("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 3.3f, -7.6f);
        camera.Transform.LookAt(new Vector3(0f, 0.4f, 1f));
        camera.AddComponent(new Camera { FieldOfView = 52f, Background = Background });

        // High and over the viewer's left shoulder, so the cube's top, front and side get three shades.
        var sun = scene.CreateNode("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(59f, 29f, 0f);
        sun.AddComponent(new Light { Intensity = 0.6f, Ambient = new Color(0.44f, 0.43f, 0.42f) });

        var ground = scene.CreateNode("Ground");
        ground.Transform.LocalScale = new Vector3(10f, 1f, 10f);
        ground.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, Material = new Material("Ground") { Color = Ground } });

        var shadow = new Material("Shadow") { Color = Color.Black.WithAlpha(0.28f), Texture = SoftDisc.Make(), Unlit = true };

        var cube = scene.CreateNode("Cube");
        cube.Transform.LocalPosition = new Vector3(-0.7f, 0.6f, 0.3f);
        cube.Transform.LocalScale = new Vector3(1.2f);
        cube.Transform.LocalEulerAngles = new Vector3(0f, 32f, 0f);
        cube.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material("Accent") { Color = Accent } });
        AddShadow(scene, shadow, new Vector3(-0.7f, 0f, 0.3f), 2.6f);

        var pin = scene.CreateNode("Pin");
        pin.Transform.LocalPosition = new Vector3(0.95f, 0f, 1.7f);
        pin.AddComponent(new SpriteRenderer { Sprite = new Sprite(PinTexture.Make(Accent), pivot: new Vector2(0.5f, 0f), pixelsPerUnit: 100f) });
        AddShadow(scene, shadow, new Vector3(0.95f, 0f, 1.7f), 0.9f);

        var glow = pin.AddChild("Glow");
        glow.Transform.LocalPosition = new Vector3(0f, 1.3f, 0.05f);
        glow.AddComponent(new Halo { Color = Accent.WithAlpha(0.4f), Size = 1.1f });
    }

    /// <summary>A soft dark disc lying on the ground, just above it so it never fights the plane for depth.</summary>
    private static void AddShadow(Scene scene, Material material, Vector3 at, float size)
    {
        var node = scene.CreateNode("Shadow");
        node.Transform.LocalPosition = at + new Vector3(0f, 0.01f, 0f);
        node.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        node.Transform.LocalScale = new Vector3(size, size, 1f);
        node.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = material });
    }
}
