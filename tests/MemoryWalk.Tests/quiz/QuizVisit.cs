using MemoryWalk.Catalogue;
using MemoryWalk.Platform.UI;
using MemoryWalk.Quiz;
using MemoryWalk.Tests.Scenes;

namespace MemoryWalk.Tests.Quiz;

/// <summary>
/// The tour walked to a site's quiz: the site picked from the list, its description opened (as
/// arrival would), then the quiz button clicked. Answers are clicked on screen like a visitor would.
/// </summary>
internal sealed class QuizVisit
{
    public QuizVisit(string site = "MOCAMBO", int seed = 1)
    {
        Tour = new Tour(firstState: 3);
        Tour.Scene.Random.Reseed(seed);
        Tour.List.OnLocationClicked(Site(site));
        Tour.States.OpenDescription(Tour.States.currentLocation);
        Tour.Host.Frame();
        Tour.Click("DescriptionPanel/QuizButton");
        Assert.Equal(6, Tour.States.state);
        // The first question comes with the panel's first frame.
        Tour.Host.Frame();
    }

    public Tour Tour { get; }

    public QuestionnairePanel Panel => Tour.Scene.FindFirst<QuestionnairePanel>(includeInactive: true)!;

    public Slider PowerBar => Tour.Node("TopMenu/PowerSlider").GetComponent<Slider>()!;

    public Toggle[] Toggles => [Panel.toggle1, Panel.toggle2, Panel.toggle3];

    public int RightSlot => ShownChoices.RightSlot(Panel.currentQuestion);

    public int WrongSlot => (RightSlot + 1) % ShownChoices.Count;

    /// <summary>The badge's own nodes are on (the tour hangs them in the right verdict, which hides them with it).</summary>
    public bool BadgeShown => Panel.plusTwoCircle.Node.ActiveSelf || Panel.plusTwoText.Node.ActiveSelf;

    public bool InFeedback => Panel.rightResult.ActiveSelf || Panel.wrongResult.ActiveSelf;

    public void Choose(int slot) => Tour.Click(Toggles[slot].Node);

    public void Submit() => Tour.Click("QuestionnairePanel/SubmitButton");

    public void AnswerRight()
    {
        Choose(RightSlot);
        Submit();
    }

    /// <summary>Frames at the host's fixed step; a feedback started by a click ends exactly 2 s after that click's frame.</summary>
    public void Wait(float seconds) => Tour.Host.Seconds(seconds);

    /// <summary>The rest of a feedback whose submit click has just been made.</summary>
    public void WaitOutFeedback() => Wait(2f);

    public string[] ShownAnswers => Toggles.Select(t => Tour.LabelOf(t.Node).Text).ToArray();

    public Locations.Location Site(string name) => Tour.Model.Sites.Single(s => s.name == name);
}
