using System.Globalization;
using System.Numerics;
using Raylib_cs;

/// <summary>One dumped frame, loaded once and drawn as often as asked, call for call.</summary>
internal sealed unsafe class Replay : IDisposable
{
    private readonly List<string[]> _calls = [];
    private readonly Dictionary<int, Texture2D> _textures = [];
    private readonly Dictionary<(string Path, int Size), Font> _fonts = [];
    private readonly Mesh[] _meshes;
    private readonly Material _material;
    private readonly Texture2D _white;
    private readonly int[] _glyphs = [];
    private Camera3D _camera;
    private Color _background;
    private float _near;
    private float _far;

    public Replay(string folder)
    {
        var lines = File.ReadAllLines(Path.Combine(folder, "frame.txt")).Select(l => l.Split(' ')).ToList();
        var window = lines.First(l => l[0] == "window");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (window[3] == "1" ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(I(window[1]), I(window[2]), "BareLoop");
        // The app's primitives in the order of its mesh kinds (cube, cylinder, sphere, quad, plane).
        _meshes = [Raylib.GenMeshCube(1f, 1f, 1f), Raylib.GenMeshCylinder(0.5f, 2f, 24), Raylib.GenMeshSphere(0.5f, 12, 24), Raylib.GenMeshPlane(1f, 1f, 1, 1), Raylib.GenMeshPlane(10f, 10f, 1, 1)];
        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        foreach (var line in lines)
        {
            switch (line[0])
            {
                case "glyphs":
                    _glyphs = line.Skip(1).Select(I).ToArray();
                    break;
                case "texture":
                    _textures[I(line[1])] = Load(Path.Combine(folder, $"texture-{line[1]}.rgba"), I(line[2]), I(line[3]));
                    break;
                case "camera":
                    _background = C(line, 1);
                    _camera = new Camera3D(V(line, 5), V(line, 8), V(line, 11), F(line[14]), (CameraProjection)I(line[15]));
                    (_near, _far) = (F(line[16]), F(line[17]));
                    break;
                case "mesh" or "quad" or "blended" or "canvas":
                    _calls.Add(line);
                    break;
                case "clip":
                    var key = line[5] == "glyph" ? (line[6], I(line[7])) : default;
                    if (key.Item1 is not null && !_fonts.ContainsKey(key))
                    {
                        using var path = key.Item1.ToUtf8Buffer();
                        fixed (int* points = _glyphs) _fonts[key] = Raylib.LoadFontEx(path.AsPointer(), key.Item2, points, _glyphs.Length);
                        Raylib.SetTextureFilter(_fonts[key].Texture, TextureFilter.Bilinear);
                    }
                    _calls.Add(line);
                    break;
            }
        }
    }

    public void Draw(float sway)
    {
        var camera = _camera;
        camera.Position.X += sway;
        camera.Target.X += sway;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_background);
        Rlgl.SetClipPlanes(_near, _far);
        Raylib.BeginMode3D(camera);
        var inCanvas = false;
        Rectangle? scissor = null;
        foreach (var call in _calls)
        {
            switch (call[0])
            {
                case "mesh":
                    DrawMesh(call);
                    break;
                case "blended":
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    Rlgl.DisableBackfaceCulling();
                    break;
                case "quad":
                    Quad(call);
                    break;
                case "canvas":
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.EnableDepthMask();
                    Raylib.EndMode3D();
                    inCanvas = true;
                    break;
                case "clip" when inCanvas:
                    var clip = new Rectangle(F(call[1]), F(call[2]), F(call[3]), F(call[4]));
                    var whole = clip.X == 0 && clip.Y == 0 && clip.Width == Raylib.GetScreenWidth() && clip.Height == Raylib.GetScreenHeight();
                    if (!Equals(scissor, whole ? null : clip))
                    {
                        if (scissor is not null) Raylib.EndScissorMode();
                        scissor = whole ? null : clip;
                        if (scissor is { } s) Raylib.BeginScissorMode((int)s.X, (int)s.Y, (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
                    }
                    UiCall(call);
                    break;
            }
        }
        if (scissor is not null) Raylib.EndScissorMode();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
        foreach (var font in _fonts.Values) Raylib.UnloadFont(font);
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
        Raylib.CloseWindow();
    }

    private void DrawMesh(string[] call)
    {
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = C(call, 3);
        map->Texture = I(call[2]) is var t and >= 0 ? _textures[t] : _white;
        var m = call.Skip(7).Select(F).ToArray();
        var model = new Matrix4x4(m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8], m[9], m[10], m[11], m[12], m[13], m[14], m[15]);
        Raylib.DrawMesh(_meshes[I(call[1])], _material, model);
    }

    private void Quad(string[] call)
    {
        var color = C(call, 2);
        Rlgl.SetTexture(_textures[I(call[1])].Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float u0 = F(call[18]), v0 = F(call[19]), u1 = F(call[20]), v1 = F(call[21]);
        (float U, float V)[] uv = [(u0, v0), (u0, v1), (u1, v1), (u1, v0)];
        for (var i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(uv[i].U, uv[i].V);
            Rlgl.Vertex3f(F(call[6 + 3 * i]), F(call[7 + 3 * i]), F(call[8 + 3 * i]));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void UiCall(string[] call)
    {
        var c = call.AsSpan(5).ToArray();
        switch (c[0])
        {
            case "glyph":
                Raylib.DrawTextCodepoint(_fonts[(c[1], I(c[2]))], I(c[3]), new Vector2(F(c[4]), F(c[5])), I(c[2]), C(c, 6));
                break;
            case "image":
                Raylib.DrawTexturePro(_textures[I(c[1])], new Rectangle(F(c[2]), F(c[3]), F(c[4]), F(c[5])), new Rectangle(F(c[6]), F(c[7]), F(c[8]), F(c[9])), Vector2.Zero, 0f, C(c, 10));
                break;
            case "rect":
                var rect = new Rectangle(F(c[1]), F(c[2]), F(c[3]), F(c[4]));
                var radius = MathF.Min(F(c[5]), MathF.Min(rect.Width, rect.Height) / 2);
                if (radius < 0.5f) Raylib.DrawRectangleRec(rect, C(c, 6));
                else Raylib.DrawRectangleRounded(rect, 2 * radius / MathF.Min(rect.Width, rect.Height), Math.Clamp((int)(radius / 2), 4, 24), C(c, 6));
                break;
        }
    }

    private static Texture2D Load(string file, int width, int height)
    {
        var pixels = File.ReadAllBytes(file);
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var copy = Raylib.ImageCopy(image);
            if (width > 1 || height > 1) Raylib.ImageMipmaps(&copy);
            var texture = Raylib.LoadTextureFromImage(copy);
            Raylib.UnloadImage(copy);
            Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    private static int I(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private static Vector3 V(string[] line, int at) => new(F(line[at]), F(line[at + 1]), F(line[at + 2]));

    private static Color C(string[] line, int at) => new((byte)I(line[at]), (byte)I(line[at + 1]), (byte)I(line[at + 2]), (byte)I(line[at + 3]));
}
