using FrameBench;
using System.Diagnostics;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;

namespace MapScreenBench;

/// <summary>
/// Times a windowed frame from inside it: its every-frame handler marks the start, the overlay pass
/// (after the 3D pass and the canvases are submitted) the end of the work, the next start the end
/// of the whole frame.
/// </summary>
internal sealed class FrameClock : Component, IOverlayRenderer
{
    // Long enough for the JIT to settle on its optimised code.
    public const int WarmUpFrames = 1200;
    private long _start;
    private long _previousStart;

    public Timings Submission { get; } = new("window, dragging: Scene.Step + draw submission");

    public Timings Frame { get; } = new("window, dragging: whole frame (swap included)");

    protected override void OnEveryFrame()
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
