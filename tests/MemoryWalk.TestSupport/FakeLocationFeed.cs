using MemoryWalk.Platform.Map;

namespace MemoryWalk.TestSupport;

/// <summary>A location feed the test moves by hand: each fix is a new reading.</summary>
public sealed class FakeLocationFeed : ILocationFeed
{
    private double _clock;

    public bool IsEnabled { get; set; } = true;

    public LocationFix? Latest { get; private set; }

    public void Fix(LatLon position, double accuracy = 5) => Latest = new LocationFix(position, ++_clock, accuracy);
}
