using System.Diagnostics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// Keeps the window's loop to its frame rate by sleeping out the rest of each turn, against a
/// schedule rather than turn by turn, so the turns keep their rate on average however the sleeps
/// round; a turn that ran late, or that the scene woke early, starts the schedule afresh. Also
/// measures each turn, since a turn that draws nothing leaves the window library's own clock standing.
/// </summary>
internal sealed class FramePacer(int framesPerSecond)
{
    private readonly long _period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
    private long _due;
    private long _turnStart = Stopwatch.GetTimestamp();

    /// <summary>The real time the last turn took, waiting included, in seconds.</summary>
    public float FrameTime { get; private set; }

    /// <summary>Waits until the next turn is due, or until <paramref name="scene"/> asks for one at once, then starts it.</summary>
    public void EndTurn(Scene scene)
    {
        if (_period > 0)
        {
            var now = Stopwatch.GetTimestamp();
            _due = _due == 0 ? _turnStart + _period : _due + _period;
            if (now >= _due) _due = now;
            else if (scene.WaitForWake(TimeSpan.FromSeconds((double)(_due - now) / Stopwatch.Frequency))) _due = Stopwatch.GetTimestamp();
        }
        var start = Stopwatch.GetTimestamp();
        FrameTime = (float)((double)(start - _turnStart) / Stopwatch.Frequency);
        _turnStart = start;
    }
}
