namespace MemoryWalk.Guidance;

/// <summary>
/// When the guidance speaks by itself on the way to a site: at the first fix, after each 50 m
/// closer than when it last spoke, and on coming within 100, 50 and 25 m; never sooner than 10 s
/// after it last spoke, nor while something else is being read. A phrase held back is said as
/// soon as it may be, with the distance of that moment.
/// </summary>
public sealed class GuidanceSchedule
{
    public const double ProgressMetres = 50, QuietSeconds = 10;

    private static readonly double[] Marks = [100, 50, 25];

    private double? _saidAt;
    private double _saidTime;
    private bool _due;

    /// <summary>Takes one fix; true when the guidance is to be said now (and counts as said).</summary>
    public bool Next(double seconds, double metres, bool blocked)
    {
        if (_saidAt is not { } said) _due = true;
        else if (said - metres >= ProgressMetres || Marks.Any(m => metres <= m && said > m)) _due = true;
        if (!_due || blocked || (_saidAt is not null && seconds - _saidTime < QuietSeconds)) return false;
        _due = false;
        _saidAt = metres;
        _saidTime = seconds;
        return true;
    }

    /// <summary>Guidance asked for (the G key) counts as spoken: the schedule goes on from it.</summary>
    public void Said(double seconds, double metres)
    {
        _due = false;
        _saidAt = metres;
        _saidTime = seconds;
    }

    public void Reset()
    {
        _saidAt = null;
        _due = false;
    }
}
