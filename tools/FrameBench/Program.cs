using System.Diagnostics;
using FrameBench;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

// Frame cost of a 1,000-node scene: headless (step and draw-list gathering, no GPU) and in a real
// window (step, draw submission and the whole frame, swap included). Run the window part under
// xvfb-run where there is no display; a software GL driver makes the whole-frame figure an upper bound.
const int warmUp = 60;
const int headlessFrames = 1200;
const int windowFrames = 600;

Console.WriteLine($"FrameBench: {BenchScene.NodeCount} nodes, {Environment.ProcessorCount} cores");

var headless = BenchScene.Build();
var step = new Timings("headless: Scene.Step");
var stepAndGather = new Timings("headless: Scene.Step + draw list");
var drawList = new DrawList();
var camera = headless.MainCamera!;
long allocatedBefore = 0;
for (var i = 0; i < warmUp + headlessFrames; i++)
{
    if (i == warmUp) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
    var start = Stopwatch.GetTimestamp();
    headless.Step(1f / 60f);
    var stepped = Stopwatch.GetTimestamp();
    drawList.Collect(headless.Root, camera);
    var end = Stopwatch.GetTimestamp();
    if (i < warmUp) continue;
    step.Add(start, stepped);
    stepAndGather.Add(start, end);
}
var allocated = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / headlessFrames;
Console.WriteLine(step);
Console.WriteLine(stepAndGather);
Console.WriteLine($"headless: {allocated} bytes allocated per frame, {drawList.Opaque.Count} opaque and {drawList.Transparent.Count} blended in view");

if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.WriteLine("window: skipped, no display (run under xvfb-run)");
    return;
}

var scene = BenchScene.Build();
var clock = new FrameClock();
scene.CreateNode("Frame Clock").AddComponent(clock);
// The clock's node is last, so its every-frame handler runs after all the others: move it first.
clock.Node.SetSiblingIndex(0);
using var host = new DesktopHost(new DesktopHostOptions { TargetFps = 0, DrawUnchangedFrames = true, FrameLimit = warmUp + windowFrames });
host.AddOverlay(clock);
host.Run(scene);
Console.WriteLine(clock.Submission);
Console.WriteLine(clock.Frame);
Console.WriteLine(clock.MainThreadCpu);
Console.WriteLine(clock.ProcessCpu);
