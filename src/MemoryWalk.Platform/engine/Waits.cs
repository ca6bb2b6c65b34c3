namespace MemoryWalk.Platform.Engine;

/// <summary>Yielded by a routine: resume at the first frame at least this many seconds later.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine: resume once the condition holds, checked once per frame from the next one.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
