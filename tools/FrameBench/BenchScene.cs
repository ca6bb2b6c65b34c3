using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace FrameBench;

/// <summary>
/// A map-sized scene of 1,000 nodes under the map camera: lit shapes, textured unlit tiles, pins
/// sharing a few textures, and every other node turning itself a little each frame.
/// </summary>
internal static class BenchScene
{
    public const int NodeCount = 1000;

    public static Scene Build()
    {
        var scene = new Scene(new Log(new LogCapture()), seed: 1);
        var camera = scene.CreateNode("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0, 114, -67);
        camera.Transform.LocalEulerAngles = new Vector3(60, 0, 0);
        camera.AddComponent<Camera>();
        scene.CreateNode("Sun").AddComponent<Light>().Transform.LocalEulerAngles = new Vector3(50, 30, 0);

        var pins = Enumerable.Range(0, 4).Select(i => Solid(64, 96, Color.FromBytes((byte)(60 * i), 120, 200, 230))).ToArray();
        var tiles = Enumerable.Range(0, 16).Select(i => Solid(256, 256, Color.FromBytes(200, (byte)(10 * i), 150))).ToArray();
        var lit = new Material("Lit") { Color = Color.FromBytes(196, 98, 64) };

        var random = new Random(7);
        for (var i = 0; i < NodeCount; i++)
        {
            var node = scene.CreateNode("Node " + i);
            node.Transform.LocalPosition = new Vector3(random.NextSingle() * 90 - 45, 0, random.NextSingle() * 110 - 50);
            switch (i % 4)
            {
                case 0:
                    node.Transform.LocalScale = new Vector3(2f);
                    node.AddComponent(new MeshRenderer { Mesh = (Mesh)(i / 4 % 3), Material = lit });
                    break;
                case 1:
                    node.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
                    node.Transform.LocalScale = new Vector3(4f, 4f, 1f);
                    node.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material("Tile") { Texture = tiles[i % tiles.Length], Unlit = true } });
                    break;
                default:
                    node.AddComponent(new SpriteRenderer { Sprite = new Sprite(pins[i % pins.Length], pivot: new Vector2(0.5f, 0f), pixelsPerUnit: 24f) });
                    break;
            }
            if (i % 2 == 0) node.AddComponent(new Spinner { degreesPerSecond = 30f + i % 60 });
        }
        return scene;
    }

    private static Texture2D Solid(int width, int height, Color color)
    {
        var texture = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++) texture.SetPixel(x, y, color);
        }
        texture.Apply();
        return texture;
    }

    /// <summary>The trivial per-frame work: turn the node about y.</summary>
    private sealed class Spinner : Component
    {
        public float degreesPerSecond;

        protected internal override void OnEveryFrame() =>
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rotation.Radians(degreesPerSecond * Time.DeltaTime));
    }
}
