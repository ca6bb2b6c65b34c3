using System.Globalization;
using FrameBench;
using Raylib_cs;

// The yardstick for the app: a bare Raylib-cs loop that replays the calls of one frame the app
// dumped (tools/PerfTable), with the same textures, matrices, fonts and window, and nothing else.
// Run: BareLoop --start DIR             opens a window, loads the fonts and textures of DIR's frame
//                                       (the app's title), draws it once and exits (a bare start)
//      BareLoop --idle N                draws one frame, then only takes the window's events for
//                                       N turns at 60 a second; prints "process=PERCENT" of a core
//      BareLoop --replay DIR --frames N [--drag]
//                                       replays DIR/frame.txt N times after a warm-up and prints
//                                       "main=MS process=MS", the median main-thread and process
//                                       CPU of a frame; --drag sways the camera as a drag sways the map
if (Array.IndexOf(args, "--start") is var at and >= 0)
{
    using var title = new Replay(args[at + 1]);
    title.Draw(0f);
    return;
}
if (Array.IndexOf(args, "--idle") is var idle and >= 0)
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
    Raylib.InitWindow(540, 960, "BareLoop");
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.EndDrawing();
    var turns = int.Parse(args[idle + 1], CultureInfo.InvariantCulture);
    var (cpu, wall) = (CpuTime.Process(), System.Diagnostics.Stopwatch.GetTimestamp());
    for (var i = 0; i < turns; i++)
    {
        Raylib.PollInputEvents();
        Thread.Sleep(TimeSpan.FromSeconds(1 / 60.0));
    }
    var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(wall).TotalSeconds;
    Console.WriteLine(FormattableString.Invariant($"process={(CpuTime.Process() - cpu) * 100.0 / System.Diagnostics.Stopwatch.Frequency / seconds:F2}"));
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
