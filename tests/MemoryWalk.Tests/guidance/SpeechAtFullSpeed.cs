namespace MemoryWalk.Tests.Guidance;

/// <summary>
/// Tests that look at what the speech workers were asked to make the moment a walk, run as fast as
/// the host steps, ends: they run alone, so those workers keep up with the scene as in the app and
/// other tests' loads on the thread pool do not decide what was asked for.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SpeechAtFullSpeed
{
    public const string Name = "Speech at full speed";
}
