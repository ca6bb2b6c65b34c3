namespace MemoryWalk.Platform.Device;

/// <summary>
/// A receiver's cycle in scene time: one fix a second, whether or not the position changed, so a
/// visitor who stands still is still seen.
/// </summary>
internal sealed class FixTimer
{
    public const double Interval = 1;

    private double _lastAt;
    private bool _dueAtOnce;

    /// <summary>Begins a cycle at <paramref name="now"/>: the first fix is due at the next tick, or a second later.</summary>
    public void Start(double now, bool firstAtOnce)
    {
        _lastAt = now;
        _dueAtOnce = firstAtOnce;
    }

    /// <summary>True when a fix is due at scene time <paramref name="now"/>; call it once a frame.</summary>
    public bool Tick(double now)
    {
        if (_dueAtOnce)
        {
            Start(now, firstAtOnce: false);
            return true;
        }
        // Frame steps are floats: let a hair's breadth short of a second count as the second.
        if (now - _lastAt < Interval - 1e-6) return false;
        // Keep the cycle's phase, but after a stall give one fix, not a burst.
        _lastAt = now - _lastAt < 2 * Interval ? _lastAt + Interval : now;
        return true;
    }
}
