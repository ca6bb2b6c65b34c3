using System.Diagnostics;
using FrameBench;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Tools.UiBenchmark;

/// <summary>Times an overlay's drawing of each frame, its layout and painting included.</summary>
internal sealed class TimedOverlay(IOverlayRenderer inner) : IOverlayRenderer
{
    private long _start;

    public Timings Draws { get; private set; } = new("draws");

    public void Restart() => Draws = new("draws");

    public void Gather(Scene scene, ref FrameDigest digest)
    {
        _start = Stopwatch.GetTimestamp();
        inner.Gather(scene, ref digest);
    }

    public void Draw(Scene scene)
    {
        inner.Draw(scene);
        Draws.Add(_start, Stopwatch.GetTimestamp());
    }
}
