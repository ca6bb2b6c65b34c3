using System.Diagnostics;
using System.Globalization;

namespace FrameBench;

/// <summary>Per-frame durations in milliseconds and their mean, median and 99th percentile.</summary>
internal sealed class Timings(string name)
{
    private readonly List<double> _milliseconds = [];

    public void Add(long startTimestamp, long endTimestamp) =>
        _milliseconds.Add((endTimestamp - startTimestamp) * 1000.0 / Stopwatch.Frequency);

    public int Count => _milliseconds.Count;

    public double Median => Percentile(_milliseconds.Order().ToArray(), 0.50);

    public double Max => _milliseconds.Max();

    public override string ToString()
    {
        if (_milliseconds.Count == 0) return $"{name,-44} no frames";
        var sorted = _milliseconds.Order().ToArray();
        string F(double v) => v.ToString("F3", CultureInfo.InvariantCulture);
        return $"{name,-44} mean {F(sorted.Average())} ms  p50 {F(Percentile(sorted, 0.50))} ms  p99 {F(Percentile(sorted, 0.99))} ms  max {F(sorted[^1])} ms  ({sorted.Length} frames)";
    }

    private static double Percentile(double[] sorted, double p) => sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(p * sorted.Length) - 1)];
}
