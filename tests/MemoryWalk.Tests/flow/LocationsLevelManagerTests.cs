using System.Globalization;
using MemoryWalk.Catalogue;
using MemoryWalk.Flow;
using MemoryWalk.Mapview;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.UI;
using MemoryWalk.Tests.Scenes;
using Tour = MemoryWalk.Tests.Scenes.Tour;

namespace MemoryWalk.Tests.Flow;

public class LocationsLevelManagerTests
{
    private const string NoZoom = "MapZoom component not found on mapManager!";

    private static Locations.Location Site(Tour tour, string name) => tour.Model.Sites.Single(s => s.name == name);

    private static int RecenterRequests(Tour tour) => tour.Log.Infos.Count(l => l == "========== RECENTER REQUESTED ==========");

    [Fact]
    public void TheListHoldsOneBoldEntryPerSiteInCatalogueOrderAndLogsEachOne()
    {
        var tour = new Tour(firstState: 3);

        var names = tour.Model.Sites.Select(s => s.name).ToList();
        Assert.Equal(names, tour.Entries.Select(e => e.Name));
        Assert.Equal(names.Select(n => "<b>" + n + "</b>"), tour.Entries.Select(e => Tour.LabelOf(e).Text));
        Assert.Equal("<b>ALFANDEGA NOVA </b>", Tour.LabelOf(tour.Entries[13]).Text);

        var expected = new List<string> { "Spawning 41 locations..." };
        foreach (var name in names)
        {
            expected.Add(name + " False");
            expected.Add("ADDING CLICK LISTENER TO: " + name + " | Button: " + name);
        }
        Assert.Equal(expected, tour.Log.Infos);
        Assert.Contains("MOCAMBO False", tour.Log.Infos);
        Assert.Empty(tour.Log.Errors);
    }

    [Fact]
    public void AVisitedSiteIsGreyedOutAndCanStillBePicked()
    {
        var tour = new Tour(firstState: 2);
        Site(tour, "MOCAMBO").wasVisited = true;

        tour.States.OnNextButtonPressed();

        var entry = tour.Entries[5];
        Assert.Equal(0.4f, entry.GetComponent<FadeGroup>()!.Alpha);
        Assert.Equal(tour.List.visitedFontColor, Tour.LabelOf(entry).Color);
        Assert.Equal(tour.List.targetFontColor, Tour.LabelOf(tour.Entries[4]).Color);
        Assert.Null(tour.Entries[4].GetComponent<FadeGroup>());
        Assert.Equal(["MOCAMBO True", "GREYED OUT: MOCAMBO"], tour.Log.Infos.Where(l => l.StartsWith("MOCAMBO") || l.StartsWith("GREYED")));

        tour.Click(entry);

        Assert.Equal(4, tour.States.state);
        Assert.Equal("MOCAMBO", tour.Model.Target.name);
    }

    [Fact]
    public void RebuildingTwiceLeavesOneEntryPerSite()
    {
        var tour = new Tour(firstState: 3);

        tour.List.RefreshLocations();
        tour.List.RefreshLocations();

        Assert.Equal(41, tour.Entries.Count);
        Assert.Equal(41, tour.Entries.Select(e => e.Name).Distinct().Count());
    }

    [Fact]
    public void AnEmptyCatalogueGivesNoEntries()
    {
        var tour = new Tour(firstState: 3);
        tour.Model.Sites.Clear();
        tour.Log.Clear();

        tour.List.RefreshLocations();

        Assert.Empty(tour.Entries);
        Assert.Equal(["Spawning 0 locations..."], tour.Log.Infos);
    }

    [Theory]
    [InlineData("en-GB", "------------------------------------>FOI CLICKADO: MOCAMBO 38.70897 -9.155754")]
    [InlineData("pt-PT", "------------------------------------>FOI CLICKADO: MOCAMBO 38,70897 -9,155754")]
    public void APickMakesTheSiteTheTargetOpensTheMapAndSaysTheZoomIsMissing(string culture, string clickedLine)
    {
        var tour = new Tour(firstState: 3);
        tour.States.mapManager.GetComponent<MapZoom>()!.Destroy();
        tour.Log.Clear();
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            tour.Click(tour.Entries[5]);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        var mocambo = Site(tour, "MOCAMBO");
        Assert.Equal(["!!!!!!!! BUTTON CLICKED !!!!!!!! MOCAMBO", clickedLine], tour.Log.Infos.Take(2));
        Assert.Equal([NoZoom], tour.Log.Errors);
        Assert.Equal("MOCAMBO", tour.States.currentLocation);
        Assert.Equal((mocambo.name, mocambo.latitude, mocambo.longitude, mocambo.description), tour.Model.Target);
        Assert.Equal(4, tour.States.state);
    }

    [Theory]
    [InlineData(true, 1, 2)]
    [InlineData(false, 0, 1)]
    public void AZoomOnTheMapRootRecentresAtOnceAndTheStateManagerAgainTwoFramesLater(bool onRoot, int atOnce, int twoFramesLater)
    {
        var tour = new Tour(firstState: 3);
        var root = tour.States.mapManager;
        if (!onRoot)
        {
            var zoom = root.GetComponent<MapZoom>()!;
            zoom.Destroy();
            root.AddChild("MapView").AddComponent(new MapZoom { map = zoom.map });
        }

        tour.List.OnLocationClicked(Site(tour, "CAIS"));
        Assert.Equal(atOnce, RecenterRequests(tour));
        Assert.Equal(onRoot ? [] : [NoZoom], tour.Log.Errors);

        tour.Host.Frames(2);
        Assert.Equal(twoFramesLater, RecenterRequests(tour));
    }

    public enum Missing { Label, Button }

    [Theory]
    [InlineData(Missing.Label, "RichLabel not found on item prefab for location: ")]
    [InlineData(Missing.Button, "NO BUTTON FOUND INSIDE ITEM PREFAB: ")]
    public void ATemplateWithoutALabelOrButtonGivesAnErrorPerSiteAndStillMakesTheEntries(Missing missing, string error)
    {
        var tour = new Tour(firstState: 3);
        var template = new SceneNode("Bare");
        template.AddComponent<UiRect>();
        if (missing == Missing.Button) Widgets.Label(template, "Label", "");
        else template.AddComponent<Button>();
        tour.List.itemPrefab = template;
        tour.Log.Clear();

        tour.List.RefreshLocations();

        Assert.Equal(41, tour.Entries.Count);
        Assert.Equal(tour.Model.Sites.Select(s => error + s.name), tour.Log.Errors);
        Assert.Equal(missing == Missing.Label ? 41 : 0, tour.Log.Infos.Count(l => l.StartsWith("ADDING CLICK LISTENER TO: ")));
    }

    [Fact]
    public void ACustomFontAndSizeGoToEveryLabel()
    {
        var tour = new Tour(firstState: 2);
        var font = Font.Load(Font.Default.Regular.Path);
        tour.List.customFont = font;
        tour.List.targetFontSize = 44;
        tour.List.targetFontColor = new Color(0.1f, 0.2f, 0.3f);

        tour.States.OnNextButtonPressed();

        Assert.All(tour.Entries, e =>
        {
            var label = Tour.LabelOf(e);
            Assert.Same(font, label.Font);
            Assert.Equal(44, label.FontSize);
            Assert.Equal(new Color(0.1f, 0.2f, 0.3f), label.Color);
        });
    }
}
