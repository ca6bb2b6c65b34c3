using System.Diagnostics;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;

namespace FrameBench;

/// <summary>
/// Times a windowed frame from inside it: the first every-frame handler marks the start, the
/// overlay pass (right after the 3D pass is submitted) the end of the work, and the next start the
/// end of the whole frame.
/// </summary>
internal sealed class FrameClock : Component, IOverlayRenderer
{
    private const int WarmUpFrames = 60;
    private long _start;
    private long _previousStart;

    public Timings Submission { get; } = new("window: Scene.Step + draw submission");

    public Timings Frame { get; } = new("window: whole frame (swap included)");

    protected internal override void OnEveryFrame()
    {
        _previousStart = _start;
        _start = Stopwatch.GetTimestamp();
        if (Time.FrameCount > WarmUpFrames) Frame.Add(_previousStart, _start);
    }

    public void Draw(Scene scene)
    {
        if (scene.Time.FrameCount > WarmUpFrames) Submission.Add(_start, Stopwatch.GetTimestamp());
    }
}
