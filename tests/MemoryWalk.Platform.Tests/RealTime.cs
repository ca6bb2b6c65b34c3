using System.Diagnostics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Tests;

/// <summary>
/// Waits for work on other threads (sockets, gpsd) with a bound, optionally stepping a scene's
/// frames meanwhile so main-thread hand-overs happen. A bound, not a timing check: it only fails
/// a test that would otherwise hang.
/// </summary>
internal static class RealTime
{
    public static bool WaitUntil(Func<bool> condition, HeadlessHost? host = null, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host?.Frame();
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>Steps frames for this long of wall-clock time, to let other threads act (or fail to).</summary>
    public static void Pass(double seconds, HeadlessHost host) => WaitUntil(() => false, host, seconds);
}
