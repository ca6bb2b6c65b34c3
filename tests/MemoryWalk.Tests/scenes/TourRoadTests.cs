using System.Numerics;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Tests.Scenes;

/// <summary>A visit along the buttons of the tour scene, clicked through the real input path.</summary>
public class TourRoadTests
{
    [Fact]
    public void TheButtonsLeadFromTheTitleThroughASiteAndBack()
    {
        var tour = new Tour();
        Assert.Equal(0, tour.States.state);

        tour.Click("TitlePanel/BeginButton");
        Assert.Equal(1, tour.States.state);

        tour.Click("Intro1Panel/ContinueButton");
        Assert.Equal(2, tour.States.state);

        tour.Click("Intro2Panel/ContinueButton");
        Assert.Equal(3, tour.States.state);
        Assert.Equal(41, tour.Entries.Count);

        tour.Click(tour.Entries[2]);
        Assert.Equal(4, tour.States.state);
        Assert.Equal("LARGO DO ROSSIO", tour.States.currentLocation);
        Assert.Equal("LARGO DO ROSSIO", tour.Model.Target.name);

        // Arrival at the site is the map's to notice; here the state manager is told directly.
        tour.States.OpenDescription(tour.States.currentLocation);
        tour.Host.Frame();
        Assert.Equal(5, tour.States.state);

        tour.Click("DescriptionPanel/QuizButton");
        Assert.Equal(6, tour.States.state);

        tour.Click("TopMenu/BackButton");
        Assert.Equal(5, tour.States.state);

        tour.Click("TopMenu/LocationsButton");
        Assert.Equal(3, tour.States.state);

        tour.Click("TopMenu/HomeButton");
        Assert.Equal(1, tour.States.state);
        Assert.Equal(
            ["------------------------------->BACK PRESSED", "------------------------------->HOME PRESSED"],
            tour.Log.Infos.Where(l => l.EndsWith("PRESSED")));
    }

    public enum Permission { NoDeviceServices, GrantedInAdvance, NotYetAnswered }

    [Theory]
    [InlineData(Permission.NoDeviceServices, false)]
    [InlineData(Permission.GrantedInAdvance, false)]
    [InlineData(Permission.NotYetAnswered, true)]
    public void TheSecondIntroductionAsksForTheLocationOnlyWhenItIsNotGrantedAndMovesOnAtOnce(Permission permission, bool asks)
    {
        LocationPermission? service = null;
        var tour = new Tour(firstState: 2, before: scene =>
        {
            if (permission == Permission.NoDeviceServices) return;
            service = scene.CreateNode("DeviceServices").AddComponent(new LocationPermission { grantedInAdvance = permission == Permission.GrantedInAdvance });
        });

        tour.Click("Intro2Panel/ContinueButton");

        Assert.Equal(3, tour.States.state);
        Assert.Equal(asks, service?.Prompt is { IsOpen: true });
    }

    [Fact]
    public void AVisitorWhoDidNotAllowTheLocationIsAskedTheSameQuestionOnTheNextPassAndCanAllowIt()
    {
        LocationService? service = null;
        var tour = new Tour(firstState: 2, before: scene => service = DeviceServices.AddTo(scene, AppOptions.Locations.Parse("fixed:38.7139,-9.1394"), grantLocation: false));
        SceneNode? Prompt() => tour.Scene.Root.FindChild("Location Permission Prompt");
        string[] Choices() => [.. new[] { "Allow", "Don't allow" }.Select(name => Tour.LabelOf(Prompt()!.FindDescendant(name)!).Text)];

        tour.Click("Intro2Panel/ContinueButton");
        Assert.Equal(3, tour.States.state);
        var first = Choices();
        tour.Click(Prompt()!.FindDescendant("Don't allow")!);
        Assert.Null(Prompt());
        Assert.False(service!.IsEnabledByUser);

        tour.Click("TopMenu/BackButton");
        tour.Click("Intro2Panel/ContinueButton");
        Assert.Equal(3, tour.States.state);
        Assert.NotNull(Prompt());
        Assert.Equal(["<b>Allow</b>", "<b>Don't allow</b>"], Choices());
        Assert.Equal(first, Choices());
        tour.Click(Prompt()!.FindDescendant("Allow")!);
        Assert.True(service.IsEnabledByUser);

        // Once allowed, a later pass asks nothing.
        tour.Click("TopMenu/BackButton");
        tour.Click("Intro2Panel/ContinueButton");
        Assert.Equal(3, tour.States.state);
        Assert.Null(Prompt());
    }

    [Theory]
    // What is double-clicked, between two frames or 40 ms apart (a person's double click).
    [InlineData("Intro1Panel/ContinueButton", true)]
    [InlineData("Intro1Panel/ContinueButton", false)]
    [InlineData("Allow", true)]
    [InlineData("Allow", false)]
    public void ADoubleClickOnAButtonThatChangesTheScreenActsOnce(string button, bool betweenTwoFrames)
    {
        var prompt = button == "Allow";
        var tour = new Tour(firstState: prompt ? 2 : 1,
            before: scene => DeviceServices.AddTo(scene, AppOptions.Locations.Parse("fixed:38.7139,-9.1394"), grantLocation: false));
        if (prompt) tour.Click("Intro2Panel/ContinueButton");
        var node = prompt ? tour.Scene.Root.FindChild("Location Permission Prompt")!.FindDescendant("Allow")! : tour.Node(button);
        Canvas.ForceUpdateAll(tour.Scene);
        // A little below the middle, where a list entry lies under the prompt's button.
        var at = node.Rect().ScreenRect.Center + new Vector2(0, 20);
        if (prompt) Assert.Contains(tour.Entries, entry => entry.Rect().ScreenRect.Contains(at));

        tour.Host.TapAt(at, times: betweenTwoFrames ? 2 : 1);
        tour.Host.Frames(betweenTwoFrames ? 1 : 3);
        if (!betweenTwoFrames) tour.Host.TapAt(at);
        tour.Host.Frames(3);

        // The second introduction, or the list under the closed prompt, with no site picked.
        Assert.Equal(prompt ? 3 : 2, tour.States.state);
        Assert.Null(tour.Scene.Root.FindChild("Location Permission Prompt"));
    }

    [Theory]
    [InlineData(0, "TitlePanel")]
    [InlineData(3, "LocationsPanel")]
    [InlineData(5, "DescriptionPanel")]
    [InlineData(7, "NotPossiblePanel")]
    public void TheSceneStartsOnTheScreenItIsGiven(int state, string panel)
    {
        var tour = new Tour(firstState: state);

        Assert.True(tour.Node(panel).ActiveSelf);
        Assert.Equal(state >= 3, tour.Node("TopMenu").ActiveSelf);
        var shown = tour.Scene.Root.FindDescendant("Canvas")!.Children.Where(n => n.ActiveSelf).Select(n => n.Name);
        Assert.Equal(state >= 3 ? [panel, "TopMenu"] : [panel], shown);
    }
}
