using MemoryWalk.Guidance;
using MemoryWalk.Voicing;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Map;

namespace MemoryWalk.Tests.Guidance;

/// <summary>What the guidance says for where the visitor stands, which way they walk and where the site is.</summary>
public sealed class GuidancePhraseTests
{
    private const string Site = "MOSTEIRO DE S. DOMINGOS";
    private static readonly LatLon Domingos = new(38.71483, -9.138517);
    private static readonly SpokenPhrases Phrases = SpokenPhrases.For(TextLanguage.English);

    /// <summary>The visitor 120 m from the site, the site this many degrees clockwise of north.</summary>
    private static LatLon From(double bearingToSite, double metres = 120)
    {
        var radians = bearingToSite * Math.PI / 180;
        return Geodesy.Offset(Domingos, -metres * Math.Cos(radians), -metres * Math.Sin(radians));
    }

    public static TheoryData<int, double> ClockPositions()
    {
        var data = new TheoryData<int, double>();
        // Every hour, each under headings that cross north, so the turn past 360° is covered.
        foreach (var heading in new double[] { 0, 75, 200, 345 })
        {
            for (var hour = 1; hour <= 12; hour++) data.Add(hour, heading);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ClockPositions))]
    public void WithAHeadingTheSiteIsOnTheClockFaceOfTheWayWalked(int hour, double heading)
    {
        var from = From(heading + hour * 30);

        Assert.Equal($"Mosteiro de São Domingos, 120 metres, at {hour} o'clock", GuidancePhrase.Of(Site, from, Domingos, heading, Phrases));
    }

    [Theory]
    [InlineData(0, "north")]
    [InlineData(44, "north-east")]
    [InlineData(90, "east")]
    [InlineData(150, "south-east")]
    [InlineData(181, "south")]
    [InlineData(230, "south-west")]
    [InlineData(268, "west")]
    [InlineData(330, "north-west")]
    [InlineData(350, "north")]
    public void WithoutAHeadingTheSiteIsAPointOfTheCompass(double bearing, string point)
    {
        Assert.Equal($"Mosteiro de São Domingos, 120 metres, {point}", GuidancePhrase.Of(Site, From(bearing), Domingos, heading: null, Phrases));
    }

    [Theory]
    [InlineData(0, "Mosteiro de São Domingos, you are at the site")]
    [InlineData(24, "Mosteiro de São Domingos, you are at the site")]
    [InlineData(26, "Mosteiro de São Domingos, 26 metres, north")]
    [InlineData(99.6, "Mosteiro de São Domingos, 100 metres, north")]
    [InlineData(996, "Mosteiro de São Domingos, 1 kilometre, north")]
    [InlineData(1440, "Mosteiro de São Domingos, 1.4 kilometres, north")]
    [InlineData(12_300, "Mosteiro de São Domingos, 12 kilometres, north")]
    public void TheDistanceIsRoundedAsTheDistanceTextRoundsIt(double metres, string said)
    {
        Assert.Equal(said, GuidancePhrase.Of(Site, From(0, metres), Domingos, heading: null, Phrases));
    }

    [Fact]
    public void FromAcrossTheRiverTheSiteIsKilometresNorth()
    {
        // Cacilhas, on the Tagus's south bank, and a visitor walking west-north-west along its quay.
        var cacilhas = new LatLon(38.6875, -9.1490);

        Assert.Equal("Mosteiro de São Domingos, 3.2 kilometres, north", GuidancePhrase.Of(Site, cacilhas, Domingos, heading: null, Phrases));
        Assert.Equal("Mosteiro de São Domingos, 3.2 kilometres, at 3 o'clock", GuidancePhrase.Of(Site, cacilhas, Domingos, heading: 285, Phrases));
    }

    [Theory]
    // Hours of one and two agree with "hora", which the synthesiser's numbers do not: written out.
    [InlineData(2, 120, "Mosteiro de São Domingos, 120 metros, às duas horas")]
    [InlineData(1, 120, "Mosteiro de São Domingos, 120 metros, à uma hora")]
    [InlineData(3, 120, "Mosteiro de São Domingos, 120 metros, às 3 horas")]
    [InlineData(12, 1440, "Mosteiro de São Domingos, 1,4 quilómetros, às 12 horas")]
    [InlineData(9, 1, "Mosteiro de São Domingos, está no local")]
    public void InPortugueseTheClockAndTheNumbersAreSaidThePortugueseWay(int hour, double metres, string said)
    {
        Assert.Equal(said, GuidancePhrase.Of(Site, From(hour * 30, metres), Domingos, heading: 0, SpokenPhrases.For(TextLanguage.Portuguese)));
    }

    [Fact]
    public void InPortugueseTheCompassToo() =>
        Assert.Equal("Mosteiro de São Domingos, 120 metros, a nordeste", GuidancePhrase.Of(Site, From(45), Domingos, heading: null, SpokenPhrases.For(TextLanguage.Portuguese)));

    [Theory]
    [InlineData("MOSTEIRO DE S. DOMINGOS", "Mosteiro de São Domingos")]
    [InlineData("MOSTEIRO DE S. ELÓI", "Mosteiro de Santo Elói")]
    [InlineData("IGREJA DE S. JOÃO DA PRAÇA", "Igreja de São João da Praça")]
    [InlineData("CASA DA GUINÉ, DA MINA E DA INDIA", "Casa da Guiné, da Mina e da India")]
    [InlineData("POÇO DOS NEGROS", "Poço dos Negros")]
    [InlineData(" DO ROSÁRIO ", "Do Rosário")]
    public void ANameInCapitalsIsSaidAsASentenceWouldWriteIt(string name, string said) => Assert.Equal(said, SpokenSiteName.Of(name));
}
