using MemoryWalk.Platform.Device;

namespace MemoryWalk.Platform.Tests.Device;

public class GpsdMessageTests
{
    [Fact]
    public void ATpvWithA3DFixIsAFixWithItsPositionAltitudeAccuracyAndTime()
    {
        var message = GpsdMessage.Parse("""
            {"class":"TPV","device":"/dev/pts/3","mode":3,"time":"2024-05-01T12:00:09.000Z","lat":38.71399,"lon":-9.1394,"altHAE":90.0,"altMSL":40.0,"eph":17.1}
            """);

        var fix = Assert.IsType<GpsdFix>(message);
        Assert.Equal("2024-05-01T12:00:09.000Z", fix.Time);
        Assert.Equal(new LocationReading(38.71399, -9.1394, 90.0, 17.1f, LocationReading.UnixSeconds(new DateTimeOffset(2024, 5, 1, 12, 0, 9, TimeSpan.Zero))), fix.Reading);
    }

    [Fact]
    public void AnOlderGpsdsFieldsAreReadTooAndAFixWithoutATimeIsStampedNow()
    {
        var fix = Assert.IsType<GpsdFix>(GpsdMessage.Parse("""{"class":"TPV","mode":2,"lat":1.5,"lon":2.5,"alt":12.0,"epx":3.0,"epy":4.0}"""));

        var reading = fix.Reading;
        Assert.Equal((1.5, 2.5, 12.0, 4.0f), (reading.Latitude, reading.Longitude, reading.Altitude, reading.HorizontalAccuracy));
        Assert.Null(fix.Time);
        Assert.Equal(LocationReading.UnixSeconds(DateTimeOffset.UtcNow), reading.Timestamp, 5.0);
    }

    [Theory]
    [InlineData("""{"class":"TPV","mode":0}""", 0)]
    [InlineData("""{"class":"TPV","mode":1,"time":"2024-05-01T12:00:00Z"}""", 1)]
    [InlineData("""{"class":"TPV","mode":3,"epv":27.6,"eph":17.1}""", 3)]
    [InlineData("""{"class":"TPV","device":"/dev/ttyUSB0"}""", 0)]
    [InlineData("""{"class":"TPV","mode":3,"lat":91.5,"lon":-9.1}""", 3)]
    [InlineData("""{"class":"TPV","mode":2,"lat":38.7,"lon":-180.01}""", 2)]
    [InlineData("""{"class":"TPV","mode":3,"lat":1e400,"lon":-9.1}""", 3)]
    [InlineData("""{"class":"TPV","mode":3,"lat":38.7,"lon":-1e400}""", 3)]
    public void NoModeOrNoPositionIsNotAFix(string line, int mode)
    {
        Assert.Equal(new GpsdNoFix(mode), GpsdMessage.Parse(line));
    }

    [Theory]
    [InlineData("""{"class":"VERSION","release":"3.22","rev":"3.22","proto_major":3,"proto_minor":14}""", "VERSION 3.22 3")]
    [InlineData("""{"class":"SKY","satellites":[]}""", "other SKY")]
    [InlineData("""{"class":"WATCH","enable":true}""", "other WATCH")]
    [InlineData("""{"class":"ERROR","message":"Unrecognized request"}""", "ERROR Unrecognized request")]
    [InlineData("""{"class":"TPV","mode":3,"lat":38.71""", "malformed")]
    [InlineData("""NMEA $GPGGA,120000.00""", "malformed")]
    [InlineData("""[1,2,3]""", "malformed")]
    [InlineData("""{"mode":3}""", "malformed")]
    [InlineData("", "malformed")]
    public void OtherLinesAreToldApart(string line, string expected)
    {
        var seen = GpsdMessage.Parse(line) switch
        {
            GpsdVersion v => $"VERSION {v.Release} {v.ProtocolMajor}",
            GpsdOther o => $"other {o.Class}",
            GpsdError e => $"ERROR {e.Message}",
            GpsdMalformed => "malformed",
            var other => other.ToString(),
        };
        Assert.Equal(expected, seen);
    }
}
