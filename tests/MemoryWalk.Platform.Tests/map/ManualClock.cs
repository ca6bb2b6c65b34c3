namespace MemoryWalk.Platform.Tests.Map;

/// <summary>A clock the test moves, for cache expiry.</summary>
internal sealed class ManualClock : TimeProvider
{
    // Starts at the real time: servers date their answers by it.
    public DateTimeOffset Now { get; set; } = DateTimeOffset.UtcNow;

    public override DateTimeOffset GetUtcNow() => Now;
}
