using System.Globalization;
using System.Numerics;
using Raylib_cs;

/// <summary>One dumped frame, loaded once and drawn as often as asked, call for call.</summary>
internal sealed unsafe class Replay : IDisposable
{
    // Each call's words and, read once, their numbers (NaN where a word is not one): a frame only draws.
    private readonly List<(string[] Words, float[] N)> _calls = [];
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
                    _calls.Add((line, Numbers(line)));
                    break;
                case "clip":
                    var key = line[5] == "glyph" ? (line[6], I(line[7])) : default;
                    if (key.Item1 is not null && !_fonts.ContainsKey(key))
                    {
                        using var path = key.Item1.ToUtf8Buffer();
                        fixed (int* points = _glyphs) _fonts[key] = Raylib.LoadFontEx(path.AsPointer(), key.Item2, points, _glyphs.Length);
                        Raylib.SetTextureFilter(_fonts[key].Texture, TextureFilter.Bilinear);
                    }
                    _calls.Add((line, Numbers(line)));
                    break;
            }
        }
    }

    private static float[] Numbers(string[] words) =>
        [.. words.Select(w => float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : float.NaN)];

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
        foreach (var (call, n) in _calls)
        {
            switch (call[0])
            {
                case "mesh":
                    DrawMesh(n);
                    break;
                case "blended":
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    Rlgl.DisableBackfaceCulling();
                    break;
                case "quad":
                    Quad(n);
                    break;
                case "canvas":
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.EnableDepthMask();
                    Raylib.EndMode3D();
                    inCanvas = true;
                    break;
                case "clip" when inCanvas:
                    var clip = new Rectangle(n[1], n[2], n[3], n[4]);
                    var whole = clip.X == 0 && clip.Y == 0 && clip.Width == Raylib.GetScreenWidth() && clip.Height == Raylib.GetScreenHeight();
                    if (whole ? scissor is not null : scissor is not { } current || !Same(current, clip))
                    {
                        if (scissor is not null) Raylib.EndScissorMode();
                        scissor = whole ? null : clip;
                        if (scissor is { } s) Raylib.BeginScissorMode((int)s.X, (int)s.Y, (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
                    }
                    UiCall(call, n);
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

    private void DrawMesh(float[] n)
    {
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = C(n, 3);
        map->Texture = (int)n[2] is var t and >= 0 ? _textures[t] : _white;
        var model = new Matrix4x4(n[7], n[8], n[9], n[10], n[11], n[12], n[13], n[14], n[15], n[16], n[17], n[18], n[19], n[20], n[21], n[22]);
        Raylib.DrawMesh(_meshes[(int)n[1]], _material, model);
    }

    private void Quad(float[] n)
    {
        var color = C(n, 2);
        Rlgl.SetTexture(_textures[(int)n[1]].Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float u0 = n[18], v0 = n[19], u1 = n[20], v1 = n[21];
        for (var i = 0; i < 4; i++)
        {
            // Corners in the order (u0, v0), (u0, v1), (u1, v1), (u1, v0).
            Rlgl.TexCoord2f(i < 2 ? u0 : u1, i is 0 or 3 ? v0 : v1);
            Rlgl.Vertex3f(n[6 + 3 * i], n[7 + 3 * i], n[8 + 3 * i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // The canvas command starts at word 5 of a clip line.
    private void UiCall(string[] call, float[] n)
    {
        switch (call[5])
        {
            case "glyph":
                Raylib.DrawTextCodepoint(_fonts[(call[6], (int)n[7])], (int)n[8], new Vector2(n[9], n[10]), (int)n[7], C(n, 11));
                break;
            case "image":
                Raylib.DrawTexturePro(_textures[(int)n[6]], new Rectangle(n[7], n[8], n[9], n[10]), new Rectangle(n[11], n[12], n[13], n[14]), Vector2.Zero, 0f, C(n, 15));
                break;
            case "rect":
                var rect = new Rectangle(n[6], n[7], n[8], n[9]);
                var radius = MathF.Min(n[10], MathF.Min(rect.Width, rect.Height) / 2);
                if (radius < 0.5f) Raylib.DrawRectangleRec(rect, C(n, 11));
                else Raylib.DrawRectangleRounded(rect, 2 * radius / MathF.Min(rect.Width, rect.Height), Math.Clamp((int)(radius / 2), 4, 24), C(n, 11));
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

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private static Color C(float[] n, int at) => new((byte)n[at], (byte)n[at + 1], (byte)n[at + 2], (byte)n[at + 3]);
}
