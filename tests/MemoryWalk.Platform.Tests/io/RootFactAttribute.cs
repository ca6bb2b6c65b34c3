using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.IO;

/// <summary>A test that mounts a real faulty folder: skipped, saying why, where it cannot mount.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!MountedFolder.CanMount) Skip = "Skipped: this test " + MountedFolder.CannotMount + ".";
    }
}

/// <summary>A table of such tests.</summary>
public sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute()
    {
        if (!MountedFolder.CanMount) Skip = "Skipped: this test " + MountedFolder.CannotMount + ".";
    }
}
