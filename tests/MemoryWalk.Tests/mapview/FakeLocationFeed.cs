using MemoryWalk.Platform.Map;

namespace MemoryWalk.Tests.Mapview;

/// <summary>A location feed the test moves by hand: each fix is a new reading.</summary>
internal sealed class FakeLocationFeed : ILocationFeed
{
    private double _clock;

    public bool IsEnabled { get; set; } = true;

    public LocationFix? Latest { get; private set; }

    public void Fix(LatLon position) => Latest = new LocationFix(position, ++_clock, 5);
}
