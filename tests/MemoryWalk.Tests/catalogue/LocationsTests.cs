using MemoryWalk.Catalogue;
using MemoryWalk.Flow;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Tests.Catalogue;

[Collection(SharedCatalogue.Name)]
public class LocationsTests
{
    private readonly HeadlessHost _host = new();

    // The catalogue's names read the tour made last: this test's scene's, made first.
    public LocationsTests() => Tour.Of(_host.Scene);

    private void PlaceCatalogueComponent() => _host.Scene.CreateNode("Locations").AddComponent<Locations>();

    [Fact]
    public void BeforeAnyPickTheTargetIsTheDefault()
    {
        Assert.Equal(("Default Target", 38.71f, -9.14f, "Custom Description"), Locations.targetLocation);
    }

    [Fact]
    public void TheComponentFillsTheFortyOneSitesBeforeItsFirstFrame()
    {
        PlaceCatalogueComponent();
        Assert.Empty(Locations.lisbonLocations);

        _host.Frame();

        Assert.Equal(41, Locations.lisbonLocations.Count);
        Assert.All(Locations.lisbonLocations, site =>
        {
            Assert.False(site.wasVisited);
            Assert.True(site.longitude < 0, $"{site.name} lies west of Greenwich");
            Assert.Equal(SiteTexts.Descriptions()[site.name], site.description);
        });
    }

    [Theory]
    [InlineData(0, "RUA DOS DOURADORES", 38.71156f, -9.136722f)]
    [InlineData(3, "HOSPITAL DE TODOS OS SANTOS", 38.714157f, -9.1388235f)]
    [InlineData(9, "CONVENTO DE SÃO FRANCISCO ", 38.709057f, -9.140375f)]
    [InlineData(14, "CASA DA GUINÉ, DA MINA E DA INDIA", 38.70788f, -9.138072f)]
    [InlineData(31, "MOSTEIRO DE S. ELÓI", 38.711235f, -9.132292f)]
    [InlineData(39, "VALE DO ZEBRO", 38.618828f, -9.046222f)]
    [InlineData(40, "NOSSA SENHORA DA ATALAIA", 38.707615f, -8.922066f)]
    public void EachSiteHasItsPlaceNameAndPosition(int index, string name, float latitude, float longitude)
    {
        PlaceCatalogueComponent();
        _host.Frame();

        var site = Locations.lisbonLocations[index];
        Assert.Equal(name, site.name);
        Assert.Equal(latitude, site.latitude);
        Assert.Equal(longitude, site.longitude);
    }

    [Fact]
    public void EightNamesKeepTheirTrailingSpaceAndOnlyTheExactNameFindsASite()
    {
        PlaceCatalogueComponent();
        _host.Frame();

        Assert.Equal(
            ["CONVENTO DE SÃO FRANCISCO ", "ALFANDEGA NOVA ", "PRETOS DE PAPEL ", "MERCADO DA RIBEIRA VELHA ",
             "CONVENTO DO SALVADOR ", "IGREJA DE SÃO TOMÉ ", "RODA DOS EXPOSTOS ", "VALE DOS CAVALINHOS "],
            Locations.lisbonLocations.Select(s => s.name).Where(n => n.EndsWith(' ')));
        Assert.Null(Locations.lisbonLocations.Find(s => s.name == "ALFANDEGA NOVA"));
        Assert.NotNull(Locations.lisbonLocations.Find(s => s.name == "ALFANDEGA NOVA "));
    }

    [Fact]
    public void ASecondFillAppendsToTheList()
    {
        PlaceCatalogueComponent();
        _host.Frame();
        PlaceCatalogueComponent();

        _host.Frame();

        Assert.Equal(82, Locations.lisbonLocations.Count);
        Assert.Equal("RUA DOS DOURADORES", Locations.lisbonLocations[41].name);
    }

    [Fact]
    public void TheTwentyExcusesStandInTheirOrder()
    {
        Assert.Equal(20, Locations.technicalExcuses.Count);
        Assert.Equal(
            "We are still evaluating whether the selected location meets the technical and urban planning requirements for a permanent structure of this scale.",
            Locations.technicalExcuses[0]);
        Assert.Equal("Load-bearing and foundation studies are still being finalized.", Locations.technicalExcuses[14]);
        Assert.Equal(
            "We are waiting for a final report from external engineers or advisors before moving forward.",
            Locations.technicalExcuses[19]);
    }
}
