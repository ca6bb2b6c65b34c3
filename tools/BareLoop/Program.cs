using System.Globalization;
using FrameBench;
using Raylib_cs;

// The yardstick for the app: a bare Raylib-cs loop that replays the calls of one frame the app
// dumped (tools/PerfTable), with the same textures, matrices, fonts and window, and nothing else.
// Run: BareLoop --start                 opens a window, draws one frame and exits (a bare start)
//      BareLoop --replay DIR --frames N [--drag]
//                                       replays DIR/frame.txt N times after a warm-up and prints
//                                       "main=MS process=MS", the median main-thread and process
//                                       CPU of a frame; --drag sways the camera as a drag sways the map
if (args.Contains("--start"))
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
    Raylib.InitWindow(540, 960, "BareLoop");
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.EndDrawing();
    Raylib.CloseWindow();
    return;
}

var folder = args[Array.IndexOf(args, "--replay") + 1];
var frames = int.Parse(args[Array.IndexOf(args, "--frames") + 1], CultureInfo.InvariantCulture);
var drag = args.Contains("--drag");
const int warmUp = 300;

var replay = new Replay(folder);
var main = new Timings("main-thread CPU");
var process = new Timings("process CPU");
var (thread, whole) = (CpuTime.Thread(), CpuTime.Process());
for (var i = 0; i < warmUp + frames; i++)
{
    replay.Draw(drag ? 4f * MathF.Sin(i / 20f) : 0f);
    var (t, p) = (CpuTime.Thread(), CpuTime.Process());
    if (i >= warmUp)
    {
        main.Add(thread, t);
        process.Add(whole, p);
    }
    (thread, whole) = (t, p);
}
replay.Dispose();
Console.WriteLine(FormattableString.Invariant($"main={main.Median:F3} process={process.Median:F3}"));
