using System.Diagnostics;
using System.Globalization;

namespace MapScreenBench;

/// <summary>Durations in milliseconds and their mean, median, 99th percentile and longest.</summary>
internal sealed class Timings(string name)
{
    private readonly List<double> _milliseconds = [];

    public void Add(long startTimestamp, long endTimestamp) =>
        _milliseconds.Add((endTimestamp - startTimestamp) * 1000.0 / Stopwatch.Frequency);

    public override string ToString()
    {
        if (_milliseconds.Count == 0) return $"{name}: no frames";
        var sorted = _milliseconds.Order().ToArray();
        string F(double v) => v.ToString("F3", CultureInfo.InvariantCulture);
        return $"{name}: mean {F(sorted.Average())} ms, p50 {F(sorted[sorted.Length / 2])} ms, p99 {F(sorted[(int)(sorted.Length * 0.99)])} ms, max {F(sorted[^1])} ms";
    }
}
