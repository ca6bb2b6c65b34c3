using System.Diagnostics;
using FrameBench;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Tools.UiBenchmark;

// CPU time per frame of the UI. Headless (the default): the scene's step (the canvas lays out
// after the updates, the event system hit-tests the pointer) plus painting the canvas into its
// draw list. With --window: the canvas renderer's whole draw in a real window, Raylib calls
// included (the GPU's own work happens later, when the frame is presented).
const int frames = 3000;
var inWindow = args.Contains("--window");
DesktopHost? window = null;
// Long enough for the runtime to finish recompiling the hot methods at full optimisation.
var warmup = TimeSpan.FromSeconds(2);

var (names, description) = BenchmarkScreens.Content();
Console.WriteLine($"{frames} frames at 540x960 after {warmup.TotalSeconds:0} s of warm-up frames; times per frame{(inWindow ? ", canvas renderer in a window" : ", headless")}.");
Console.WriteLine($"{"case",-44} {"mean",9} {"median",9} {"p99",9} {"max",9} {"alloc",10}");

Run("41-entry list", scene => BenchmarkScreens.List(scene, names));
Run($"{description.Length}-character description", scene => BenchmarkScreens.Description(scene, description));
Run("both screens on one canvas each", scene =>
{
    BenchmarkScreens.List(scene, names);
    BenchmarkScreens.Description(scene, description);
});

// The same description laid out from scratch every frame: what a text or width change costs.
RichLabel? body = null;
var toggle = false;
Run("description, re-wrapped every frame", scene => body = BenchmarkScreens.Description(scene, description),
    () => body!.Text = (toggle = !toggle) ? description : description + " ");
window?.Dispose();

void Run(string name, Action<Scene> build, Action? beforeFrame = null)
{
    if (inWindow)
    {
        RunInWindow(name, build, beforeFrame);
        return;
    }
    var host = new HeadlessHost();
    build(host.Scene);
    var list = new UiDrawList();
    var timings = new Timings(name);
    long allocated = 0;
    var warming = Stopwatch.StartNew();
    while (warming.Elapsed < warmup) Frame();
    GC.Collect();
    for (var i = 0; i < frames; i++)
    {
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        Frame();
        timings.Add(start, Stopwatch.GetTimestamp());
        allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    void Frame()
    {
        beforeFrame?.Invoke();
        host.Frame();
        var canvases = Canvas.InDrawOrder(host.Scene);
        for (var c = 0; c < canvases.Count; c++)
        {
            list.Clear();
            CanvasPainter.Paint(canvases[c], list);
        }
    }

    Report(name, timings, $"{allocated / frames,8} B");
}

void RunInWindow(string name, Action<Scene> build, Action? beforeFrame)
{
    var scene = new Scene(new Log());
    build(scene);
    if (beforeFrame is not null) scene.CreateNode("Every frame").AddComponent(new EveryFrame(beforeFrame));
    // Raylib has one window per process: every case shares it.
    window ??= new DesktopHost(new DesktopHostOptions { TargetFps = 0, DrawUnchangedFrames = true });
    using var renderer = new CanvasRenderer();
    var timed = new TimedOverlay(renderer);
    window.AddOverlay(timed);
    var warming = Stopwatch.StartNew();
    while (warming.Elapsed < warmup) window.Run(scene, 10);
    timed.Restart();
    window.Run(scene, frames);
    window.RemoveOverlay(timed);
    Report(name, timed.Draws, "");
}

static void Report(string name, Timings timings, string allocation)
{
    static string Micro(double milliseconds) => $"{milliseconds * 1000,7:0.0}us";
    Console.WriteLine($"{name,-44} {Micro(timings.Mean),9} {Micro(timings.Median),9} {Micro(timings.P99),9} {Micro(timings.Max),9} {allocation,10}");
}

/// <summary>Runs an action at the start of every frame's updates.</summary>
internal sealed class EveryFrame(Action action) : Component
{
    protected override void OnEveryFrame() => action();
}
