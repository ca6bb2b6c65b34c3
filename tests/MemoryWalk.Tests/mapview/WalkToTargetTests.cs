using MemoryWalk.Platform.Device;
using MemoryWalk.Tests.Scenes;

namespace MemoryWalk.Tests.Mapview;

public class WalkToTargetTests
{
    [Fact]
    public void TheWalkersTargetKeyWalksToThePickedSiteAndArrivingOpensItsDescription()
    {
        var tour = new Tour(firstState: 3, before: scene => DeviceServices.AddTo(scene, AppOptions.Locations.Default, grantLocation: true));
        tour.Click(tour.Entries.Single(e => e.Name == "MOSTEIRO DE S. DOMINGOS"));
        Assert.Equal(4, tour.States.state);

        tour.RunToTarget();

        Assert.Equal(5, tour.States.state);
        Assert.Equal("MOSTEIRO DE S. DOMINGOS", tour.States.currentLocation);
        Assert.Contains(" -------------------------->User is within 25 meters of the pin!", tour.Log.Infos);
    }
}
