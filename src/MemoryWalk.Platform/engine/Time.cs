namespace MemoryWalk.Platform.Engine;

/// <summary>The clock of one scene. The host decides each frame's step, so tests run on virtual time.</summary>
public sealed class Time
{
    /// <summary>Seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the scene's first frame began; 0 during the first frame.</summary>
    public double Now { get; private set; }

    /// <summary>Number of frames begun so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float deltaTime)
    {
        if (FrameCount > 0) Now += deltaTime;
        DeltaTime = deltaTime;
        FrameCount++;
    }
}
