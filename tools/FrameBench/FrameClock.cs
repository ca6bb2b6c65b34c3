using System.Diagnostics;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace FrameBench;

/// <summary>
/// Times a windowed frame from inside it: the first every-frame handler marks the start, the
/// overlay pass (right after the 3D pass is submitted) the end of the work, and the next start the
/// end of the whole frame, in wall time and in CPU time of the main thread and of the process.
/// Frames up to <paramref name="warmUpFrames"/> are not counted; <paramref name="what"/> heads each figure.
/// </summary>
internal sealed class FrameClock(long warmUpFrames = 60, string what = "window") : Component, IOverlayRenderer
{
    private long _start;
    private long _previousStart;
    private long _thread;
    private long _process;

    public Timings Submission { get; } = new($"{what}: Scene.Step + draw submission");

    public Timings Frame { get; } = new($"{what}: whole frame (swap included)");

    public Timings MainThreadCpu { get; } = new($"{what}: main-thread CPU a frame");

    public Timings ProcessCpu { get; } = new($"{what}: process CPU a frame");

    protected internal override void OnEveryFrame()
    {
        _previousStart = _start;
        _start = Stopwatch.GetTimestamp();
        var (thread, process) = (CpuTime.Thread(), CpuTime.Process());
        if (Time.FrameCount > warmUpFrames)
        {
            Frame.Add(_previousStart, _start);
            MainThreadCpu.Add(_thread, thread);
            ProcessCpu.Add(_process, process);
        }
        (_thread, _process) = (thread, process);
    }

    public void Gather(Scene scene, ref FrameDigest digest)
    {
    }

    public void Draw(Scene scene)
    {
        if (scene.Time.FrameCount > warmUpFrames) Submission.Add(_start, Stopwatch.GetTimestamp());
    }
}
