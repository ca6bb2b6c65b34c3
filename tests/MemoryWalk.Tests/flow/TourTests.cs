using MemoryWalk.Catalogue;
using MemoryWalk.Flow;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Tests.Flow;

/// <summary>The tour's model: one per scene, so two scenes side by side share nothing but the catalogue's texts.</summary>
public class TourTests
{
    private static (Scene Scene, Tour Tour) Catalogued()
    {
        var host = new HeadlessHost();
        host.Scene.CreateNode("Locations").AddComponent<Locations>();
        host.Frame();
        return (host.Scene, Tour.Of(host.Scene));
    }

    [Fact]
    public void TwoScenesKeepTheirOwnSitesTargetCurrentSiteVisitsAndScreen()
    {
        var (_, first) = Catalogued();
        var (_, second) = Catalogued();

        var cais = first.SiteNamed("CAIS")!;
        first.Target = (cais.name, cais.latitude, cais.longitude, cais.description);
        first.CurrentSite = cais.name;
        first.Visit(cais);
        first.Screen = TourScreen.NotPossible;

        Assert.Equal(41, second.Sites.Count);
        Assert.NotSame(cais, second.SiteNamed("CAIS"));
        Assert.False(second.SiteNamed("CAIS")!.wasVisited);
        Assert.Equal(Tour.DefaultTarget, second.Target);
        Assert.Equal("", second.CurrentSite);
        Assert.Equal(TourScreen.Title, second.Screen);
    }

    [Fact]
    public void EachEventFiresOnARealChangeOnly()
    {
        var (_, tour) = Catalogued();
        var heard = new List<string>();
        tour.TargetChanged += () => heard.Add("target " + tour.Target.name);
        tour.SiteVisited += site => heard.Add("visited " + site.name);
        tour.ScreenChanged += () => heard.Add("screen " + tour.Screen);
        var mocambo = tour.SiteNamed("MOCAMBO")!;
        var target = (mocambo.name, mocambo.latitude, mocambo.longitude, mocambo.description);

        tour.Target = target;
        tour.Target = target;
        tour.Visit(mocambo);
        tour.Visit(mocambo);
        tour.Screen = TourScreen.Map;
        tour.Screen = TourScreen.Map;

        Assert.Equal(["target MOCAMBO", "visited MOCAMBO", "screen Map"], heard);
        Assert.True(mocambo.wasVisited);
    }

    // The numbers are the ones --screen takes and the log shows; each shows its own panel.
    [Theory]
    [InlineData(0, TourScreen.Title, "title")]
    [InlineData(1, TourScreen.Intro1, "intro1")]
    [InlineData(2, TourScreen.Intro2, "intro2")]
    [InlineData(3, TourScreen.List, "locations")]
    [InlineData(4, TourScreen.Map, "map")]
    [InlineData(5, TourScreen.Description, "description")]
    [InlineData(6, TourScreen.Questionnaire, "questionnaire")]
    [InlineData(7, TourScreen.NotPossible, "notPossible")]
    public void SetStateKeepsTheScreenInTheScenesTour(int number, TourScreen screen, string panel)
    {
        var states = new StateMachineScene().Started();

        states.States.SetState(number);

        Assert.Equal(screen, Tour.Of(states.Host.Scene).Screen);
        Assert.Equal(number, states.States.state);
        Assert.True(states.Panels[Array.IndexOf(StateMachineScene.PanelNames, panel)].ActiveSelf);
    }
}
