using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FrameBench;
using Raylib_cs;

// The yardstick for the app's map screen: a bare Raylib-cs loop with nothing but what that screen
// draws (55 mipmapped tile planes under a tilted camera, 29 pin billboards, label pills and 266
// glyphs, the bars and buttons), in a window of the same size and flags.
// Run: BareLoop --start        opens the window, draws one frame and exits (a bare start)
//      BareLoop --frames N [--drag] [--msaa]
//                              draws N frames after a warm-up and prints "main=MS process=MS",
//                              the median main-thread and process CPU of a frame
var start = args.Contains("--start");
var drag = args.Contains("--drag");
var frames = Array.IndexOf(args, "--frames") is var f and >= 0 ? int.Parse(args[f + 1], CultureInfo.InvariantCulture) : 1;
const int warmUp = 120;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (args.Contains("--msaa") ? ConfigFlags.Msaa4xHint : 0));
Raylib.InitWindow(540, 960, "BareLoop");
Raylib.SetExitKey(KeyboardKey.Null);
if (start)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.EndDrawing();
    Raylib.CloseWindow();
    return;
}

var content = new Content();
var main = new Timings("main-thread CPU");
var process = new Timings("process CPU");
var (thread, whole) = (CpuTime.Thread(), CpuTime.Process());
for (var i = 0; i < warmUp + frames; i++)
{
    var offset = drag ? 4f * MathF.Sin(i / 20f) : 0f;
    content.Draw(offset);
    var (t, p) = (CpuTime.Thread(), CpuTime.Process());
    if (i >= warmUp)
    {
        main.Add(thread, t);
        process.Add(whole, p);
    }
    (thread, whole) = (t, p);
}
content.Unload();
Raylib.CloseWindow();
Console.WriteLine(FormattableString.Invariant($"main={main.Median:F3} process={process.Median:F3}"));

internal sealed unsafe class Content
{
    private const int Tiles = 55;
    private const int Pins = 29;
    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private readonly Texture2D[] _tiles = new Texture2D[Tiles];
    private readonly Texture2D _pin;
    private readonly Font _font;
    private readonly Vector3[] _pinSpots = new Vector3[Pins];
    private readonly string[] _labels;
    private Camera3D _camera;

    public Content()
    {
        for (var i = 0; i < Tiles; i++)
        {
            var image = Raylib.GenImageChecked(256, 256, 32, 32, new Color(228, 224, 216, 255), new Color(200 + i % 20, 210, 220, 255));
            Raylib.ImageMipmaps(&image);
            _tiles[i] = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_tiles[i], TextureFilter.Trilinear);
            Raylib.SetTextureWrap(_tiles[i], TextureWrap.Clamp);
        }
        var pin = Raylib.GenImageGradientRadial(64, 96, 0.4f, Color.Black, Color.Blank);
        Raylib.ImageMipmaps(&pin);
        _pin = Raylib.LoadTextureFromImage(pin);
        Raylib.UnloadImage(pin);
        Raylib.SetTextureFilter(_pin, TextureFilter.Trilinear);
        var codepoints = Enumerable.Range(32, 224).ToArray();
        using (var path = FontPath.ToUtf8Buffer())
        {
            fixed (int* points = codepoints) _font = Raylib.LoadFontEx(path.AsPointer(), 32, points, codepoints.Length);
        }
        var random = new Random(7);
        for (var i = 0; i < Pins; i++) _pinSpots[i] = new Vector3(random.NextSingle() * 60 - 30, 0, random.NextSingle() * 40 - 10);
        // Eleven names of about twenty letters and the bars' and buttons' words: 266 glyphs in all.
        _labels = [.. Enumerable.Range(0, 11).Select(i => $"SITE NAME NUMBER {i,2}:"), "Back", "Home", "Sites", "+", "-", "© OpenStreetMap contributors", "Default Target"];
        _camera = new Camera3D(new Vector3(0, 114, -67), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
    }

    public void Draw(float offset)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(228, 224, 216, 255));
        Raylib.BeginMode3D(_camera);
        for (var i = 0; i < Tiles; i++)
        {
            var position = new Vector3((i % 11 - 5) * 20 + offset, 0, (i / 11 - 2) * 20);
            DrawPlane(_tiles[i], position, 20f);
        }
        foreach (var spot in _pinSpots) Raylib.DrawBillboard(_camera, _pin, spot + new Vector3(offset, 0, 0), 3f, Color.White);
        Raylib.EndMode3D();

        Raylib.DrawRectangle(0, 0, 540, 84, new Color(250, 246, 238, 255));
        for (var i = 0; i < _labels.Length; i++)
        {
            var spot = new Vector2(20 + i % 3 * 170 + offset, 100 + i * 40);
            var size = Raylib.MeasureTextEx(_font, _labels[i], 16, 0);
            Raylib.DrawRectangleRounded(new Rectangle(spot.X - 6, spot.Y - 3, size.X + 12, size.Y + 6), 0.5f, 6, new Color(250, 246, 238, 230));
            Raylib.DrawTextEx(_font, _labels[i], spot, 16, 0, Color.DarkGray);
        }
        Raylib.EndDrawing();
    }

    public void Unload()
    {
        foreach (var tile in _tiles) Raylib.UnloadTexture(tile);
        Raylib.UnloadTexture(_pin);
        Raylib.UnloadFont(_font);
    }

    private static void DrawPlane(Texture2D texture, Vector3 centre, float size)
    {
        var h = size / 2;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Normal3f(0, 1, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(centre.X - h, 0, centre.Z - h);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(centre.X - h, 0, centre.Z + h);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(centre.X + h, 0, centre.Z + h);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(centre.X + h, 0, centre.Z - h);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
