using System.Globalization;
using System.Numerics;
using System.Text;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;
using Color = MemoryWalk.Platform.Render.Color;

namespace PerfTable;

/// <summary>
/// Writes what one frame of a scene hands to Raylib, as the desktop drawer and canvas renderer
/// would draw it (meshes with their model matrices, sprite and halo quads, rectangles, sprites and
/// glyphs with their clips), and the textures they use, for the bare loop to replay with nothing
/// around it. A line a call: "kind value value ...".
/// </summary>
internal static class FrameDump
{
    public static void Write(Scene scene, bool multisampled, string folder)
    {
        var lines = new List<string>();
        var textures = new Dictionary<Texture2D, int>();
        int Id(Texture2D texture)
        {
            if (textures.TryGetValue(texture, out var id)) return id;
            id = textures.Count;
            textures[texture] = id;
            File.WriteAllBytes(Path.Combine(folder, $"texture-{id}.rgba"), texture.Pixels);
            lines.Add(Line("texture", id, texture.Width, texture.Height));
            return id;
        }

        lines.Add(Line("window", scene.Screen.Width, scene.Screen.Height, multisampled ? 1 : 0));
        lines.Add("glyphs " + string.Join(' ', GlyphSet.CodePoints));
        var camera = scene.MainCamera!;
        var view = WorldToRaylib.Camera(camera);
        lines.Add(Line("camera", Rgba(camera.Background), view.Position.X, view.Position.Y, view.Position.Z, view.Target.X, view.Target.Y, view.Target.Z,
            view.Up.X, view.Up.Y, view.Up.Z, view.FovY, (int)view.Projection, camera.NearClip, camera.FarClip));

        using var meshes = new PrimitiveMeshes();
        var list = new DrawList();
        list.Collect(scene.Root, camera);
        foreach (var mesh in list.Opaque) lines.Add(Mesh(mesh, meshes, Id));
        lines.Add("blended");
        var (right, up) = (camera.Transform.Right, camera.Transform.Up);
        foreach (var blended in list.Transparent)
        {
            switch (blended.Item)
            {
                case SpriteRenderer sprite:
                    var (min, max) = sprite.Sprite!.LocalCorners();
                    var m = sprite.Transform.LocalToWorld;
                    var rect = sprite.Sprite.Rect;
                    float w = sprite.Sprite.Texture.Width, h = sprite.Sprite.Texture.Height;
                    lines.Add(Quad(Id(sprite.Sprite.Texture), sprite.Tint,
                        [Vector3.Transform(new Vector3(min.X, max.Y, 0f), m), Vector3.Transform(new Vector3(min.X, min.Y, 0f), m),
                         Vector3.Transform(new Vector3(max.X, min.Y, 0f), m), Vector3.Transform(new Vector3(max.X, max.Y, 0f), m)],
                        rect.X / w, rect.Y / h, (rect.X + rect.Width) / w, (rect.Y + rect.Height) / h));
                    break;
                case Halo halo:
                    var centre = halo.Transform.Position;
                    var (r, u) = (right * halo.Size, up * halo.Size);
                    lines.Add(Quad(Id(HaloGlow.Texture), halo.Color, [centre - r + u, centre - r - u, centre + r - u, centre + r + u], 0f, 0f, 1f, 1f));
                    break;
                case MeshRenderer mesh:
                    lines.Add(Mesh(mesh, meshes, Id));
                    break;
            }
        }
        // Drawn over the rest, the visitor's marker costs what its meshes cost anywhere.
        foreach (var onTop in list.OnTop)
        {
            if (onTop is MeshRenderer mesh) lines.Add(Mesh(mesh, meshes, Id));
        }

        lines.Add("canvas");
        var ui = new UiDrawList();
        foreach (var canvas in Canvas.InDrawOrder(scene))
        {
            canvas.UpdateLayout();
            ui.Clear();
            CanvasPainter.Paint(canvas, ui);
            foreach (var command in ui.Commands)
            {
                var clip = command.Clip;
                var b = command.Bounds;
                var at = Line("clip", clip.X, clip.Y, clip.Width, clip.Height) + " ";
                if (command.Kind == UiDrawKind.Glyph)
                {
                    var face = command.Face!;
                    var size = Math.Max(1, (int)MathF.Round(command.EmPixels * face.LineHeightPerEm));
                    lines.Add(at + Line("glyph", face.Path, size, command.CodePoint, MathF.Round(b.X), MathF.Round(b.Y), Rgba(command.Color)));
                }
                else if (command.Sprite is { } sprite)
                {
                    lines.Add(at + Line("image", Id(sprite.Texture), sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height, b.X, b.Y, b.Width, b.Height, Rgba(command.Color)));
                }
                else
                {
                    lines.Add(at + Line("rect", b.X, b.Y, b.Width, b.Height, command.Radius, Rgba(command.Color)));
                }
            }
        }
        File.WriteAllLines(Path.Combine(folder, "frame.txt"), lines);
    }

    private static string Mesh(MeshRenderer mesh, PrimitiveMeshes meshes, Func<Texture2D, int> id)
    {
        var material = mesh.Material;
        var model = WorldToRaylib.Model(mesh.Transform.LocalToWorld, meshes.Offset(mesh.Mesh));
        return Line("mesh", (int)mesh.Mesh, material?.Texture is { } texture ? id(texture) : -1, Rgba(material?.Color ?? Color.White),
            model.M11, model.M12, model.M13, model.M14, model.M21, model.M22, model.M23, model.M24,
            model.M31, model.M32, model.M33, model.M34, model.M41, model.M42, model.M43, model.M44);
    }

    private static string Quad(int texture, Color tint, Vector3[] corners, float u0, float v0, float u1, float v1)
    {
        var points = corners.Select(WorldToRaylib.Point).SelectMany(p => new object[] { p.X, p.Y, p.Z });
        return Line([ "quad", texture, Rgba(tint), .. points, u0, v0, u1, v1 ]);
    }

    private static string Rgba(Color color)
    {
        var c = WorldToRaylib.Color(color);
        return Line(c.R, c.G, c.B, c.A);
    }

    private static string Line(params object[] values)
    {
        var line = new StringBuilder();
        foreach (var value in values)
        {
            if (line.Length > 0) line.Append(' ');
            line.Append(value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value.ToString());
        }
        return line.ToString();
    }
}
