namespace MemoryWalk.Tests;

/// <summary>
/// Tests that check which readings the speech workers were asked for without waiting on those
/// workers (the moment a walk run at full speed ends; between presses of the pace buttons; a phrase
/// said over a story in its sentence): they run alone, so the workers keep up with the scene as in
/// the app and the other tests' loads on the thread pool decide nothing of it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SpeechRequests
{
    public const string Name = "Speech requests";
}
