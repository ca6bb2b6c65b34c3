namespace MemoryWalk.Tilemap;

/// <summary>
/// The door to one tile server: a handful of requests at once, as a browser allows one host, and
/// after a server error or a time-out a pause for every request, doubling with each fault that
/// comes after the pause, up to a longest. The first answer that is no such fault ends the
/// pausing, so a server that comes back is used again at once.
/// </summary>
internal sealed class ServerGate(int slots, TimeSpan firstPause, TimeSpan longestPause)
{
    private readonly SemaphoreSlim _slots = new(slots, slots);
    private readonly Lock _lock = new();
    private TimeSpan _pause;
    private long _openAtMs;

    /// <summary>Waits out the pause and for a slot; the caller must <see cref="Leave"/>.</summary>
    public async Task EnterAsync(CancellationToken cancel)
    {
        while (true)
        {
            var wait = MillisecondsLeft();
            if (wait > 0) await Task.Delay(TimeSpan.FromMilliseconds(wait), cancel).ConfigureAwait(false);
            await _slots.WaitAsync(cancel).ConfigureAwait(false);
            if (MillisecondsLeft() <= 0) return;
            // A fault came while this one waited for its slot: the new pause holds it too.
            _slots.Release();
        }
    }

    /// <summary>Gives the slot back; <paramref name="fault"/> says whether its answer was a server error or a time-out.</summary>
    public void Leave(bool fault)
    {
        lock (_lock)
        {
            var now = Environment.TickCount64;
            if (!fault)
            {
                _pause = TimeSpan.Zero;
                _openAtMs = now;
            }
            // Faults of requests sent before the pause began belong to the same outage.
            else if (now >= _openAtMs)
            {
                _pause = _pause == TimeSpan.Zero ? firstPause : TimeSpan.FromTicks(Math.Min(longestPause.Ticks, _pause.Ticks * 2));
                _openAtMs = now + (long)_pause.TotalMilliseconds;
            }
        }
        _slots.Release();
    }

    private long MillisecondsLeft()
    {
        lock (_lock) return _openAtMs - Environment.TickCount64;
    }
}
