using System.Numerics;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using static MemoryWalk.Platform.Tests.Desktop.Frames;

namespace MemoryWalk.Platform.Tests.Desktop;

[Collection(WindowCollection.Name)]
public sealed class DesktopDrawingTests(WindowFixture window)
{
    private static readonly Color Background = new(0.9f, 0.85f, 0.7f);
    private readonly Scene _scene = new(new Log(new LogCapture()));

    [WindowTheory]
    // The map camera, tilted 60° and straight down: east is right and north is up on screen.
    [InlineData(60f, false, 20f, 0f)]
    [InlineData(60f, false, -20f, 0f)]
    [InlineData(60f, false, 0f, 20f)]
    [InlineData(60f, false, 0f, -20f)]
    [InlineData(90f, false, 20f, 0f)]
    [InlineData(90f, false, 0f, 20f)]
    [InlineData(60f, true, 20f, 0f)]
    [InlineData(90f, true, 0f, 20f)]
    public void A_cube_east_of_the_view_centre_draws_right_and_one_north_draws_up(float tilt, bool orthographic, float east, float north)
    {
        var camera = AddCamera(tilt == 90f ? new Vector3(0, 114, 0) : new Vector3(0, 114, -67), new Vector3(tilt, 0, 0));
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 60f;
        var centre = camera.Transform.Position + camera.Transform.Forward * (114f / -camera.Transform.Forward.Y);
        var marker = Color.FromBytes(30, 80, 200);
        var cube = AddCube(centre + new Vector3(east, 0, north), new Material { Color = marker, Unlit = true });
        cube.Transform.LocalScale = new Vector3(6f);

        var frame = Draw();

        var seen = Centroid(frame, Rgb(marker)) ?? throw new Xunit.Sdk.XunitException("The cube was not drawn.");
        var middle = new Vector2(frame.Width / 2f, frame.Height / 2f);
        if (east > 0) Assert.True(seen.X > middle.X + 10, $"east drew at {seen}, not right of {middle}");
        if (east < 0) Assert.True(seen.X < middle.X - 10, $"west drew at {seen}, not left of {middle}");
        if (north > 0) Assert.True(seen.Y < middle.Y - 10, $"north drew at {seen}, not above {middle}");
        if (north < 0) Assert.True(seen.Y > middle.Y + 10, $"south drew at {seen}, not below {middle}");
        var projected = camera.WorldToScreenPoint(cube.Transform.Position);
        Assert.True(Vector2.Distance(seen, new Vector2(projected.X, projected.Y)) < 4f, $"drawn at {seen}, the camera puts it at {projected}");
    }

    [WindowTheory]
    // unlit, the light's turn about y (0 shines along the view onto the front face), expected brightness
    [InlineData(false, 0f, 1f)]
    [InlineData(false, 180f, 0.25f)]
    [InlineData(true, 180f, 1f)]
    public void A_cube_seen_face_on_shows_its_lit_colour_over_the_clear_colour(bool unlit, float lightTurn, float brightness)
    {
        var camera = AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
        var colour = new Color(0.8f, 0.5f, 0.3f);
        AddCube(Vector3.Zero, new Material { Color = colour, Unlit = unlit }).Transform.LocalScale = new Vector3(2f);
        var sun = _scene.CreateNode("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(0, lightTurn, 0);
        sun.AddComponent(new Light { Intensity = 0.75f, Ambient = new Color(0.25f, 0.25f, 0.25f) });

        var frame = Draw();

        var expected = Rgb(new Color(colour.R * brightness, colour.G * brightness, colour.B * brightness));
        var face = Rgb(frame, frame.Width / 2, frame.Height / 2);
        Assert.True(Near(face, expected), $"the face is {face}, expected {expected}");
        Assert.Equal(Rgb(Background), Rgb(frame, 2, 2));
        Assert.Equal(Rgb(Background), Rgb(frame, frame.Width - 3, frame.Height - 3));
    }

    [WindowTheory]
    [InlineData(false, 1f)]
    [InlineData(false, 0.5f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0.5f)]
    public void A_sprite_or_quad_shows_its_texture_upright_and_blends_by_alpha(bool quadMesh, float alpha)
    {
        var camera = AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
        var texture = Quadrants(Color.FromBytes(220, 40, 40), Color.FromBytes(40, 200, 60), Color.FromBytes(40, 60, 220), Color.FromBytes(230, 210, 40));
        var node = _scene.CreateNode("Picture");
        if (quadMesh)
        {
            node.Transform.LocalScale = new Vector3(2f, 2f, 1f);
            node.AddComponent(new MeshRenderer { Mesh = Mesh.Quad, Material = new Material { Texture = texture, Unlit = true, Color = Color.White.WithAlpha(alpha) } });
        }
        else
        {
            node.AddComponent(new SpriteRenderer { Sprite = new Sprite(texture, pixelsPerUnit: 4f), Color = Color.White.WithAlpha(alpha) });
        }

        var frame = Draw();

        AssertColourAt(frame, camera, new Vector3(-0.5f, 0.5f, 0), Blend(texture.GetPixel(0, 0), alpha));
        AssertColourAt(frame, camera, new Vector3(0.5f, 0.5f, 0), Blend(texture.GetPixel(7, 0), alpha));
        AssertColourAt(frame, camera, new Vector3(-0.5f, -0.5f, 0), Blend(texture.GetPixel(0, 7), alpha));
        AssertColourAt(frame, camera, new Vector3(0.5f, -0.5f, 0), Blend(texture.GetPixel(7, 7), alpha));
    }

    [WindowFact]
    public void A_changed_texture_is_drawn_with_its_new_pixels()
    {
        AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
        var texture = Quadrants(Color.White, Color.White, Color.White, Color.White);
        _scene.CreateNode("Picture").AddComponent(new SpriteRenderer { Sprite = new Sprite(texture, pixelsPerUnit: 4f) });
        Draw();

        var blue = Color.FromBytes(30, 60, 210);
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++) texture.SetPixel(x, y, blue);
        }
        texture.Apply();
        var frame = Draw();

        Assert.Equal(Rgb(blue), Rgb(frame, frame.Width / 2, frame.Height / 2));
    }

    [WindowFact]
    public void A_texture_drawn_small_shows_its_ready_made_levels_and_an_edit_drops_them()
    {
        AddCamera(new Vector3(0, 0, -5), Vector3.Zero);
        // Level 0 is red and the levels below it blue, as no generated chain would be: seeing blue proves the upload took them.
        var red = Color.FromBytes(220, 40, 40);
        var blue = Color.FromBytes(30, 60, 210);
        var texture = new Texture2D(64, 64);
        var pixels = Solid(64, 64, red);
        texture.Replace(64, 64, pixels, Solid(1, MipChain.Bytes(64, 64) / 4, blue));
        // 64 pixels over a tenth of a unit: a few screen pixels, drawn from the smallest levels.
        _scene.CreateNode("Picture").AddComponent(new SpriteRenderer { Sprite = new Sprite(texture, pixelsPerUnit: 640f) });

        var small = Draw();
        Assert.True(Near(Rgb(small, small.Width / 2, small.Height / 2), Rgb(blue), 12), $"drew {Rgb(small, small.Width / 2, small.Height / 2)}");

        texture.Apply();
        var edited = Draw();
        Assert.True(Near(Rgb(edited, edited.Width / 2, edited.Height / 2), Rgb(red), 12), $"drew {Rgb(edited, edited.Width / 2, edited.Height / 2)}");
    }

    [WindowFact]
    public void A_burst_of_new_textures_uploads_over_several_frames_and_released_ones_are_freed()
    {
        AddCamera(new Vector3(0, 0, -30), Vector3.Zero);
        var textures = new List<Texture2D>();
        for (var i = 0; i < 24; i++)
        {
            var texture = new Texture2D(512, 512);
            textures.Add(texture);
            var node = _scene.CreateNode("Tile " + i);
            node.Transform.LocalPosition = new Vector3(i % 4 * 3 - 4.5f, i / 4 * 3 - 7.5f, 0);
            node.AddComponent(new SpriteRenderer { Sprite = new Sprite(texture) });
        }

        var (first, all, afterRelease) = window.OnWindow(host =>
        {
            var before = host.UploadedTextureCount;
            host.Run(_scene, 1);
            var first = host.UploadedTextureCount - before;
            host.Run(_scene, 24);
            var all = host.UploadedTextureCount - before;
            textures.ForEach(t => t.Release());
            host.Run(_scene, 1);
            return (first, all, host.UploadedTextureCount - before);
        });

        Assert.InRange(first, 1, GpuTextures.UploadBytesPerFrame / (512 * 512 * 4));
        Assert.Equal(24, all);
        Assert.Equal(0, afterRelease);
    }

    private static byte[] Solid(int width, int height, Color color)
    {
        var bytes = new byte[width * height * 4];
        var (r, g, b) = Rgb(color);
        for (var i = 0; i < bytes.Length; i += 4) (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = ((byte)r, (byte)g, (byte)b, 255);
        return bytes;
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mesh_drawn_on_top_shows_over_a_sprite_and_a_cube_that_stand_nearer(bool onTop)
    {
        AddCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var marker = Color.FromBytes(30, 80, 200);
        var far = AddCube(new Vector3(0, 0, 4), new Material { Color = marker, Unlit = true });
        far.Transform.LocalScale = new Vector3(2f);
        far.GetComponent<MeshRenderer>()!.DrawnOnTop = onTop;
        AddCube(new Vector3(-1, 0, 0), new Material { Color = Color.FromBytes(200, 40, 40), Unlit = true }).Transform.LocalScale = new Vector3(2f, 6f, 1f);
        var texture = Quadrants(Color.White, Color.White, Color.White, Color.White);
        var sprite = _scene.CreateNode("Picture");
        sprite.Transform.LocalPosition = new Vector3(1, 0, 0);
        sprite.AddComponent(new SpriteRenderer { Sprite = new Sprite(texture, pixelsPerUnit: 4f) });

        var frame = Draw();

        // The far cube's middle lies behind the near cube on its left and the sprite on its right.
        var left = Rgb(frame, frame.Width / 2 - 6, frame.Height / 2);
        var right = Rgb(frame, frame.Width / 2 + 6, frame.Height / 2);
        Assert.Equal(onTop, Near(left, Rgb(marker)));
        Assert.Equal(onTop, Near(right, Rgb(marker)));
    }

    private Texture2D Draw() => window.OnWindow(host =>
    {
        host.Run(_scene, 2);
        return host.LastFrame!;
    });

    private Camera AddCamera(Vector3 position, Vector3 euler)
    {
        var node = _scene.CreateNode("Main Camera");
        node.Transform.LocalPosition = position;
        node.Transform.LocalEulerAngles = euler;
        return node.AddComponent(new Camera { Background = Background });
    }

    private SceneNode AddCube(Vector3 position, Material material)
    {
        var node = _scene.CreateNode("Cube");
        node.Transform.LocalPosition = position;
        node.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = material });
        return node;
    }

    /// <summary>An 8 × 8 texture in four single-coloured quarters, given as the viewer reads them.</summary>
    private static Texture2D Quadrants(Color topLeft, Color topRight, Color bottomLeft, Color bottomRight)
    {
        var texture = new Texture2D(8, 8);
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++) texture.SetPixel(x, y, y < 4 ? x < 4 ? topLeft : topRight : x < 4 ? bottomLeft : bottomRight);
        }
        texture.Apply();
        return texture;
    }

    private static Color Blend(Color colour, float alpha) => new(
        colour.R * alpha + Background.R * (1 - alpha),
        colour.G * alpha + Background.G * (1 - alpha),
        colour.B * alpha + Background.B * (1 - alpha));

    private static void AssertColourAt(Texture2D frame, Camera camera, Vector3 world, Color expected)
    {
        var at = camera.WorldToScreenPoint(world);
        var seen = Rgb(frame, (int)at.X, (int)at.Y);
        Assert.True(Near(seen, Rgb(expected)), $"at {world} (pixel {at.X:F0}, {at.Y:F0}) the frame is {seen}, expected {Rgb(expected)}");
    }
}
