using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Map;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Device;

public class GeodesyTests
{
    private static readonly LatLon Rossio = TestMap.Rossio;
    private static readonly LatLon CaisDoSodre = new(38.7060, -9.1450);

    // Reference: Vincenty's inverse on the WGS 84 ellipsoid gives 1003.17 m at 209.05°; a sphere is good to a metre and a tenth of a degree here.
    [Fact]
    public void FromTheRossioCaisDoSodreIsAKilometreSouthSouthWest()
    {
        Assert.Equal(1003.17, Geodesy.Metres(Rossio, CaisDoSodre), 1.0);
        Assert.Equal(209.05, Geodesy.Bearing(Rossio, CaisDoSodre), 0.2);
        Assert.Equal(29.05, Geodesy.Bearing(CaisDoSodre, Rossio), 0.2);
    }

    [Theory]
    [InlineData(100, 0, 0)]
    [InlineData(0, 100, 90)]
    [InlineData(-100, 0, 180)]
    [InlineData(0, -100, 270)]
    [InlineData(100, -100, 315)]
    public void BearingsRunClockwiseFromNorth(double north, double east, double degrees)
    {
        Assert.Equal(degrees, Geodesy.Bearing(Rossio, Geodesy.Offset(Rossio, north, east)), 0.05);
    }
}
