using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Quiz;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Tests.Scenes;

/// <summary>The tour with the keyboard alone: no pointer press from the title to the visited site.</summary>
public sealed class KeyboardVisitTests
{
    private const string Site = "MOSTEIRO DE S. DOMINGOS";

    private readonly Tour _tour = new(before: scene =>
    {
        DeviceServices.AddTo(scene, AppOptions.Locations.Default, grantLocation: false);
        SpeechServices.AddTo(scene, TestFolder.Path, new GatedSynthesizer(), () => null);
    });

    private EventSystem Events => _tour.Scene.FindFirst<EventSystem>()!;

    private LocationPermission Permission => _tour.Scene.FindFirst<LocationPermission>()!;

    private void Press(Key key)
    {
        _tour.Host.KeyDown(key);
        _tour.Host.Frame();
        _tour.Host.KeyUp(key);
        _tour.Host.Frame();
    }

    /// <summary>Tabs until the ring is on <paramref name="path"/>'s control, as a visitor watching the ring would.</summary>
    private void TabTo(string path) => TabTo(_tour.Node(path));

    private void TabTo(SceneNode control)
    {
        for (var i = 0; i < 60; i++)
        {
            Press(Key.Tab);
            if (Events.Focused?.Node == control) return;
        }
        Assert.Fail($"Tab never reached {control.Name}; the ring went round {string.Join(", ", Events.FocusOrder().Select(s => s.Node.Name))}");
    }

    private void RunUntil(Func<bool> done, float seconds)
    {
        for (var i = 0; i < seconds * 60 && !done(); i++) _tour.Host.Frame();
        Assert.True(done(), $"still on screen {_tour.States.state} after {seconds} s");
    }

    [Fact]
    public void TheWholeVisitCanBePlayedFromTheKeyboard()
    {
        TabTo("TitlePanel/BeginButton");
        Press(Key.Enter);
        Assert.Equal(1, _tour.States.state);

        TabTo("Intro1Panel/ContinueButton");
        Press(Key.Enter);
        TabTo("Intro2Panel/ContinueButton");
        Press(Key.Enter);
        Assert.Equal(3, _tour.States.state);
        // The location prompt: Enter allows.
        Press(Key.Enter);
        Assert.True(Permission.IsGranted);

        var walker = (SimulatedWalker)_tour.Scene.FindFirst<LocationService>()!.provider!;
        var standing = walker.Position;
        Press(Key.Tab);
        while (Events.Focused!.Node.Name != _tour.Model.Sites[0].name) Press(Key.Tab);
        while (Events.Focused!.Node.Name != Site) Press(Key.Down);
        Press(Key.Enter);
        Assert.Equal(4, _tour.States.state);
        // Off the map the arrows went through the list and walked nobody.
        Assert.Equal(standing, walker.Position);

        // On the map the walker's keys: Shift and T run to the site, and arriving opens its story.
        _tour.Host.KeyDown(Key.LeftShift);
        Press(Key.T);
        RunUntil(() => _tour.States.state == 5, 30);
        _tour.Host.KeyUp(Key.LeftShift);

        TabTo("DescriptionPanel/QuizButton");
        Press(Key.Enter);
        Assert.Equal(6, _tour.States.state);

        var quiz = _tour.Scene.FindFirst<QuestionnairePanel>()!;
        var bank = QuestionBank.Build();
        for (var answered = 0; answered < QuestionnairePanel.maxCorrectAnswers; answered++)
        {
            RunUntil(() => _tour.States.state == 7 || (quiz.toggle1.Interactable && !quiz.rightResult.ActiveSelf), 5);
            var question = bank.First(q => q.questionText == quiz.questionText.Text);
            var right = new[] { quiz.toggle1, quiz.toggle2, quiz.toggle3 }.Single(t => Tour.LabelOf(t.Node).Text == ShownChoices.Answer(question, ShownChoices.RightSlot(question)));
            TabTo(right.Node);
            Press(Key.Space);
            Assert.True(right.IsOn);
            TabTo("QuestionnairePanel/SubmitButton");
            Press(Key.Enter);
        }
        RunUntil(() => _tour.States.state == 7, 5);

        // The not-possible sequence plays out; then back to the list.
        _tour.Host.Seconds(14);
        TabTo("TopMenu/LocationsButton");
        Press(Key.Enter);

        Assert.Equal(3, _tour.States.state);
        Assert.True(_tour.Model.Sites.Single(s => s.name == Site).wasVisited);
        Assert.Equal(0.4f, _tour.Entries.Single(e => e.Name == Site).GetComponent<FadeGroup>()!.Alpha);
    }

    [Theory]
    // The target in view (its pin's name takes the ring) or out of it (the marker at the map's edge does).
    [InlineData("LARGO DO ROSSIO", "Target Label")]
    [InlineData("CONVENTO DE JESUS", "Target Marker")]
    public void WithoutAPositionTabReachesTheTargetByItsNameAndEnterOpensItsStory(string site, string control)
    {
        _tour.States.SetState(2);
        TabTo("Intro2Panel/ContinueButton");
        Press(Key.Enter);
        Press(Key.Escape);
        Assert.False(Permission.IsGranted);
        var entry = _tour.Entries.Single(e => e.Name == site);
        Events.Focus(entry.GetComponent<Button>());
        Press(Key.Enter);
        Assert.Equal(4, _tour.States.state);
        _tour.Host.Frames(3);

        var focused = TabUntil(control);

        Assert.Contains(site.Trim(), Tour.LabelOf(focused.Node).Text);
        Press(Key.Enter);
        Assert.Equal(5, _tour.States.state);
        Assert.Equal(site, _tour.States.currentLocation);
    }

    private Selectable TabUntil(string name)
    {
        for (var i = 0; i < 20; i++)
        {
            Press(Key.Tab);
            if (Events.Focused is { } focused && focused.Node.Name == name) return focused;
        }
        throw new Xunit.Sdk.XunitException($"Tab never reached the {name}; the ring went round {string.Join(", ", Events.FocusOrder().Select(s => s.Node.Name))}");
    }

    [Fact]
    public void TheArrowsAndPageKeysReadOnThroughAStory()
    {
        _tour.States.SetState(1);
        _tour.Host.Frame();
        var story = _tour.Node("Intro1Panel/Scroll View").GetComponent<ScrollView>()!;
        Assert.Equal(1f, story.VerticalNormalizedPosition);

        Press(Key.Down);
        var afterALine = story.ScrollOffset;
        Assert.True(afterALine > 0, "Down did not scroll the story");
        Press(Key.PageDown);
        Assert.True(story.ScrollOffset > afterALine + story.ScrollSensitivity, "PageDown did not turn a page");
        Press(Key.PageUp);
        Press(Key.Up);
        Assert.Equal(0f, story.ScrollOffset);
    }

    [Fact]
    public void EscapeIsBackAndRefusesTheLocation()
    {
        TabTo("TitlePanel/BeginButton");
        Press(Key.Enter);
        Press(Key.Escape);
        Assert.Equal(0, _tour.States.state);

        var answers = new List<bool>();
        Permission.Answered += answers.Add;
        _tour.States.SetState(2);
        TabTo("Intro2Panel/ContinueButton");
        Press(Key.Enter);
        // The prompt has the keyboard: Escape answers it, and the screen stays.
        Press(Key.Escape);
        Assert.Equal([false], answers);
        Assert.Equal(3, _tour.States.state);

        Press(Key.Escape);
        Assert.Equal(2, _tour.States.state);
    }
}
