using MemoryWalk.Flow;

namespace MemoryWalk.Tests.Flow;

public class GameStateManagerTests
{
    private const string DescriptionLine = "-------------------------------->Top Menu Active-Em Description";
    private const string QuestionnaireLine = "-------------------------------->Top Menu Active-EmQuestionnaire";

    // Panels in the fixed order: title, intro1, intro2, locations, map, description, questionnaire,
    // notPossible, topMenu, zoomButtons. The last column is what follows the switching, up to two frames later.
    [Theory]
    [InlineData(0, "1000000000", "")]
    [InlineData(1, "0100000000", "")]
    [InlineData(2, "0010000000", "")]
    [InlineData(3, "0001000010", "")]
    [InlineData(4, "0000100011", "recentre")]
    [InlineData(5, "0000010010", DescriptionLine + "True")]
    [InlineData(6, "0000001010", QuestionnaireLine + "True")]
    [InlineData(7, "0000000110", "")]
    public void EachStateShowsExactlyItsPanels(int state, string panels, string after)
    {
        var tour = new StateMachineScene().WithZoomOnMapChild().Started();

        tour.States.SetState(state);
        tour.Host.Frames(2);

        Assert.Equal(state, tour.States.state);
        Assert.Equal(panels, tour.PanelRow);
        var lines = tour.Infos.Where(l => !l.EndsWith(" on") && !l.EndsWith(" off")).ToList();
        if (after == "recentre")
            Assert.Equal(["========== RECENTER REQUESTED ==========", "If nothing happens, check if you are indoors with NO ACTIVE GPS"], lines);
        else
            Assert.Equal(after == "" ? [] : [after], lines);
    }

    [Fact]
    public void TheFirstFrameShowsTheSceneChosenStateWhateverWasLeftActive()
    {
        var tour = new StateMachineScene(firstState: 3);
        Assert.Equal("1111111111", tour.PanelRow);

        tour.Host.Frame();

        Assert.Equal("0001000010", tour.PanelRow);
    }

    [Fact]
    public void PanelsSwitchInTheFixedOrderWithTheLineAfterTheTopMenu()
    {
        var tour = new StateMachineScene(firstState: 1).Started();

        tour.States.SetState(5);

        Assert.Equal(["intro1 off", "description on", "topMenu on", DescriptionLine + "True"], tour.Infos);

        tour.Host.Capture.Clear();
        tour.States.SetState(4);
        tour.States.SetState(6);

        Assert.Equal(["map on", "description off", "zoomButtons on", "map off", "questionnaire on", QuestionnaireLine + "True", "zoomButtons off"], tour.Infos);
    }

    [Theory]
    [InlineData(5, DescriptionLine + "False")]
    [InlineData(6, QuestionnaireLine + "False")]
    public void TheTopMenuLineSaysFalseWhenAParentOfTheMenuIsOff(int state, string line)
    {
        var tour = new StateMachineScene().Started();
        tour.TopBar.SetActive(false);

        tour.States.SetState(state);

        Assert.Contains(line, tour.Infos);
        Assert.True(tour.Panels[8].ActiveSelf);
    }

    [Theory]
    [InlineData(9, 10, "0010000000")]
    [InlineData(-1, 0, "1000000000")]
    public void AStateOutsideTheScreensIsKeptButChangesNothing(int outside, int afterNext, string panelsAfterNext)
    {
        var tour = new StateMachineScene(firstState: 2).Started();

        tour.States.SetState(outside);

        Assert.Equal(outside, tour.States.state);
        Assert.Equal("0010000000", tour.PanelRow);
        Assert.Empty(tour.Infos);

        tour.States.OnNextButtonPressed();

        Assert.Equal(afterNext, tour.States.state);
        Assert.Equal(panelsAfterNext, tour.PanelRow);
    }

    [Fact]
    public void NextFromTheNotPossibleScreenShowsTheTitle()
    {
        var tour = new StateMachineScene(firstState: 7).Started();

        tour.States.OnNextButtonPressed();

        Assert.Equal(0, tour.States.state);
        Assert.Equal("1000000000", tour.PanelRow);
    }

    [Fact]
    public void BackOnTheTitleStaysThereAndPutsItsPanelsBack()
    {
        var tour = new StateMachineScene().Started();
        tour.Panels[1].SetActive(true);
        tour.Host.Capture.Clear();

        tour.States.OnBackPressed();

        Assert.Equal(0, tour.States.state);
        Assert.Equal("1000000000", tour.PanelRow);
        Assert.Equal(["------------------------------->BACK PRESSED", "intro1 off"], tour.Infos);
    }

    [Fact]
    public void BackFromTheDescriptionReopensTheMapAndRecentresTwoFramesLater()
    {
        var tour = new StateMachineScene(firstState: 5).WithZoomOnMapChild().Started();

        tour.States.OnBackPressed();
        tour.Host.Frame();

        Assert.Equal(4, tour.States.state);
        Assert.Equal(0, tour.RecenterRequests);

        tour.Host.Frame();
        Assert.Equal(1, tour.RecenterRequests);

        tour.Host.Frames(5);
        Assert.Equal(1, tour.RecenterRequests);
    }

    [Fact]
    public void AMapLeftWithinTwoFramesIsStillAskedToRecentreAndItsRoutineOnlyWarns()
    {
        var tour = new StateMachineScene(firstState: 3).WithZoomOnMapChild().Started();

        tour.States.SetState(4);
        tour.Host.Frame();
        tour.States.SetState(3);
        tour.Host.Frames(3);

        Assert.Equal(1, tour.RecenterRequests);
        Assert.Contains("If nothing happens, check if you are indoors with NO ACTIVE GPS", tour.Infos);
        Assert.Equal(["Routine couldn't be started because the node 'mapView' is inactive."], tour.Host.Capture.Warnings);
        // The engine logs what a handler or routine throws: nothing did.
        Assert.Empty(tour.Host.Capture.Errors);
    }

    [Fact]
    public void WithoutAZoomComponentOnTheMapEnteringTheMapStartsNothing()
    {
        var tour = new StateMachineScene(firstState: 3).Started();
        tour.Map.AddChild("hidden").AddComponent<MemoryWalk.Mapview.MapZoom>().Node.SetActive(false);

        tour.States.OnNextButtonPressed();
        tour.Host.Frames(3);

        Assert.Equal(4, tour.States.state);
        Assert.Equal(["locations off", "map on", "zoomButtons on"], tour.Infos);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void HomeShowsTheFirstIntroduction(int from)
    {
        var tour = new StateMachineScene(firstState: from).Started();

        tour.States.OnHomePressed();

        Assert.Equal(1, tour.States.state);
        Assert.Equal("0100000000", tour.PanelRow);
        Assert.Equal("------------------------------->HOME PRESSED", tour.Infos.First());
    }

    [Fact]
    public void TheOtherHandlersGoToTheirScreens()
    {
        var tour = new StateMachineScene(firstState: 6).Started();

        tour.States.OnLocationsPressed();
        Assert.Equal(3, tour.States.state);

        tour.States.OpenQuestionnaire();
        Assert.Equal(6, tour.States.state);

        tour.States.OpenNotPossible("whatever is passed");
        Assert.Equal(7, tour.States.state);
        Assert.Equal("0000000110", tour.PanelRow);
    }

    [Fact]
    public void GoToMapReplacesTheWholeTargetAndLeavesTheCurrentSiteAlone()
    {
        var tour = new StateMachineScene(firstState: 3).Started();
        tour.States.currentLocation = "MOCAMBO";

        tour.States.GoToMap("CAIS", 38.709785f, -9.128727f, "On the quay.");

        Assert.Equal(("CAIS", 38.709785f, -9.128727f, "On the quay."), Tour.Of(tour.Host.Scene).Target);
        Assert.Equal(4, tour.States.state);
        Assert.Equal("MOCAMBO", tour.States.currentLocation);
    }
}
