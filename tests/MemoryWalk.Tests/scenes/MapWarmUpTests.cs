using MemoryWalk.Platform.Map;
using MemoryWalk.Scenes.Tour;

namespace MemoryWalk.Tests.Scenes;

/// <summary>The tour starts a map of its own off the main thread so the real one opens within a frame; it must run to its end.</summary>
public sealed class MapWarmUpTests
{
    [Fact]
    public async Task TheWarmUpWithThePinLabelsListsRunsToItsEndWithoutAFault()
    {
        // A fault here would go unseen in the app: the warm-up's task is not awaited there.
        await MapWarmUp.Start(alsoRun: PinLabels.CompileLists).WaitAsync(TimeSpan.FromSeconds(60));
    }
}
