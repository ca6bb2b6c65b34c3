using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Tilemap;

/// <summary>
/// One warning per cause: the first is written as it comes; the repeats within the minute after it
/// are counted and written as one line when that minute is up, after which the cause is new again.
/// A failing server thus costs a few lines a minute, not one a tile. Main thread only.
/// </summary>
internal sealed class WarningTally
{
    public const double WindowSeconds = 60;

    private readonly Dictionary<string, Cause> _causes = new(StringComparer.Ordinal);
    private readonly List<string> _ended = [];

    public void Warn(Log log, double now, string cause, string line)
    {
        if (_causes.TryGetValue(cause, out var known))
        {
            known.Repeats++;
            return;
        }
        _causes[cause] = new Cause(line, now + WindowSeconds);
        log.Warning(line);
    }

    /// <summary>Writes the count of each cause whose minute is up, if it came again.</summary>
    public void Flush(Log log, double now)
    {
        if (_causes.Count == 0) return;
        foreach (var (name, cause) in _causes)
        {
            if (cause.Until > now) continue;
            _ended.Add(name);
            if (cause.Repeats > 0) log.Warning($"Repeated {(cause.Repeats == 1 ? "once more" : cause.Repeats + " more times")} within a minute: {cause.Line}");
        }
        foreach (var name in _ended) _causes.Remove(name);
        _ended.Clear();
    }

    private sealed class Cause(string line, double until)
    {
        public string Line { get; } = line;

        public double Until { get; } = until;

        public int Repeats { get; set; }
    }
}
