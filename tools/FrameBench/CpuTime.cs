using System.Runtime.InteropServices;

namespace FrameBench;

/// <summary>
/// CPU time used so far, in Stopwatch ticks so <see cref="Timings"/> takes it: by the calling
/// thread, or by the whole process (a software GL driver's own threads included).
/// </summary>
internal static partial class CpuTime
{
    private const int ProcessClock = 2;
    private const int ThreadClock = 3;

    public static long Thread() => Read(ThreadClock);

    public static long Process() => Read(ProcessClock);

    private static long Read(int clock)
    {
        if (clock_gettime(clock, out var time) != 0) throw new InvalidOperationException("clock_gettime failed");
        var nanoseconds = time.seconds * 1_000_000_000 + time.nanoseconds;
        return (long)(nanoseconds * (System.Diagnostics.Stopwatch.Frequency / 1e9));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
