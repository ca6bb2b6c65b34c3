using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Map;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Device;

public class LocationOptionTests
{
    [Theory]
    [InlineData("sim", LocationProviderKind.Simulated, "sim")]
    [InlineData(" SIM ", LocationProviderKind.Simulated, "sim")]
    [InlineData("sim:38.7,-9.2", LocationProviderKind.Simulated, "sim:38.7,-9.2")]
    [InlineData("gpx:/tmp/a walk.gpx", LocationProviderKind.Gpx, "gpx:/tmp/a walk.gpx")]
    [InlineData("gpx:C:\\walks\\a.gpx", LocationProviderKind.Gpx, "gpx:C:\\walks\\a.gpx")]
    [InlineData("gpsd", LocationProviderKind.Gpsd, "gpsd:127.0.0.1:2947")]
    [InlineData("gpsd:pi.local:2948", LocationProviderKind.Gpsd, "gpsd:pi.local:2948")]
    [InlineData("fixed:38.7139,-9.1394", LocationProviderKind.Fixed, "fixed:38.7139,-9.1394")]
    [InlineData("fixed:-90,180", LocationProviderKind.Fixed, "fixed:-90,180")]
    [InlineData("off", LocationProviderKind.Off, "off")]
    public void EachAcceptedFormReadsBackAsItself(string value, LocationProviderKind kind, string canonical)
    {
        var option = TestMap.Locations.Parse(value);

        Assert.Equal(kind, option.Kind);
        Assert.Equal(canonical, TestMap.Locations.Format(option));
        Assert.Equal(option, TestMap.Locations.Parse(TestMap.Locations.Format(option)));
    }

    [Theory]
    [InlineData("", "unknown form")]
    [InlineData("gps", "unknown form")]
    [InlineData("off:now", "unknown form")]
    [InlineData("sim:", "a point is LAT,LON")]
    [InlineData("fixed", "fixed takes a point")]
    [InlineData("fixed:38,7139,-9,1394", "a point is LAT,LON")]
    [InlineData("fixed:north,west", "a point is LAT,LON")]
    [InlineData("fixed:91,0", "latitude must lie in -90..90")]
    [InlineData("fixed:0,-181", "longitude in -180..180")]
    [InlineData("gpx:", "gpx takes a file")]
    [InlineData("gpsd:localhost", "HOST:PORT")]
    [InlineData("gpsd:localhost:0", "a port from 1 to 65535")]
    [InlineData("gpsd::2947", "HOST:PORT")]
    [InlineData("gpsd:localhost:+80", "HOST:PORT")]
    [InlineData("fixed:NaN,NaN", "latitude must lie in -90..90")]
    [InlineData("sim:NaN,NaN", "latitude must lie in -90..90")]
    [InlineData("fixed:38.7,NaN", "longitude in -180..180")]
    [InlineData("sim:Infinity,0", "latitude must lie in -90..90")]
    [InlineData("fixed:0,-Infinity", "longitude in -180..180")]
    public void AMalformedValueSaysWhatIsWrongAndWhatIsAccepted(string value, string why)
    {
        var error = Assert.Throws<FormatException>(() => TestMap.Locations.Parse(value));

        Assert.StartsWith($"--location {value}: ", error.Message);
        Assert.Contains(why, error.Message);
        foreach (var form in new[] { "sim", "gpx:FILE", "gpsd", "gpsd:HOST:PORT", "fixed:LAT,LON", "off" })
            Assert.Contains(form, error.Message);
    }

    [Fact]
    public void PointsAreReadWithADecimalPointWhateverTheCulture()
    {
        var saved = Thread.CurrentThread.CurrentCulture;
        Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("pt-PT");
        try
        {
            Assert.Equal(new LatLon(38.7139, -9.1394), TestMap.Locations.Parse("fixed:38.7139,-9.1394").Position);
            Assert.Equal("fixed:38.7139,-9.1394", TestMap.Locations.Format(TestMap.Locations.Parse("fixed:38.7139,-9.1394")));
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = saved;
        }
    }

    [Fact]
    public void EachFormBuildsItsProvider()
    {
        Assert.Equal(TestMap.Rossio, Assert.IsType<SimulatedWalker>(TestMap.Locations.Default.CreateProvider()).Position);
        var gpsd = Assert.IsType<GpsdLocationProvider>(TestMap.Locations.Parse("gpsd:pi.local:2948").CreateProvider());
        Assert.Equal(("pi.local", 2948), (gpsd.Host, gpsd.Port));
        Assert.Equal(new LatLon(1, 2), Assert.IsType<FixedLocationProvider>(TestMap.Locations.Parse("fixed:1,2").CreateProvider()).Position);
        Assert.Null(TestMap.Locations.Parse("off").CreateProvider());
    }
}
