using System.Diagnostics;
using System.Globalization;

namespace FrameBench;

/// <summary>
/// A sample of durations in milliseconds (or of any other measure, added as values) and its mean,
/// median, 99th percentile and maximum: the statistics every benchmark reports.
/// </summary>
internal sealed class Timings(string name)
{
    private readonly List<double> _values = [];

    public void Add(long startTimestamp, long endTimestamp) =>
        _values.Add((endTimestamp - startTimestamp) * 1000.0 / Stopwatch.Frequency);

    public void Add(double value) => _values.Add(value);

    public int Count => _values.Count;

    /// <summary>The values in the order they came.</summary>
    public IReadOnlyList<double> Values => _values;

    public double Mean => _values.Average();

    /// <summary>The middle value, or the mean of the two middle ones.</summary>
    public double Median
    {
        get
        {
            var sorted = Sorted();
            var half = sorted.Length / 2;
            return sorted.Length % 2 == 1 ? sorted[half] : (sorted[half - 1] + sorted[half]) / 2;
        }
    }

    public double P99 => Percentile(Sorted(), 0.99);

    public double Max => _values.Max();

    public override string ToString()
    {
        if (_values.Count == 0) return $"{name,-44} no frames";
        var sorted = Sorted();
        string F(double v) => v.ToString("F3", CultureInfo.InvariantCulture);
        return $"{name,-44} mean {F(sorted.Average())} ms  p50 {F(Percentile(sorted, 0.50))} ms  p99 {F(Percentile(sorted, 0.99))} ms  max {F(sorted[^1])} ms  ({sorted.Length} frames)";
    }

    private double[] Sorted() => _values.Order().ToArray();

    private static double Percentile(double[] sorted, double p) => sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(p * sorted.Length) - 1)];
}
