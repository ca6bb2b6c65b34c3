using System.Diagnostics;
using FrameBench;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Tools.UiBenchmark;

/// <summary>Times each call of an overlay's drawing.</summary>
internal sealed class TimedOverlay(IOverlayRenderer inner) : IOverlayRenderer
{
    public Timings Draws { get; private set; } = new("draws");

    public void Restart() => Draws = new("draws");

    public void Draw(Scene scene)
    {
        var start = Stopwatch.GetTimestamp();
        inner.Draw(scene);
        Draws.Add(start, Stopwatch.GetTimestamp());
    }
}
