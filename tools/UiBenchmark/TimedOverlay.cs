using System.Diagnostics;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Tools.UiBenchmark;

/// <summary>Times each call of an overlay's drawing, in stopwatch ticks.</summary>
internal sealed class TimedOverlay(IOverlayRenderer inner) : IOverlayRenderer
{
    public List<long> Ticks { get; } = [];

    public void Draw(Scene scene)
    {
        var start = Stopwatch.GetTimestamp();
        inner.Draw(scene);
        Ticks.Add(Stopwatch.GetTimestamp() - start);
    }
}
