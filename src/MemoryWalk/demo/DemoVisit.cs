using System.Collections;
using System.Numerics;
using MemoryWalk.Flow;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Quiz;

namespace MemoryWalk.Demo;

/// <summary>
/// Plays one whole visit of the tour as a visitor would, through the real input path: presses on
/// the buttons where they are drawn, the permission allowed, a site picked, the simulated walker
/// sent to it, the quiz answered right three times by reading the question shown, the
/// not-possible sequence watched, and back to the list, where the site is now greyed out. Each
/// step waits for what it needs on screen and gives up, failing the demo, if it never comes; the
/// first failure ends the visit.
/// </summary>
public sealed class DemoVisit : Component
{
    /// <summary>Near the start of the list and a short walk from the Rossio, where the simulated visitor starts.</summary>
    public const string Site = "MOSTEIRO DE S. DOMINGOS";

    /// <summary>Long enough for a visitor watching to follow each step.</summary>
    private const float Beat = 0.8f;

    private const float StepTimeout = 30f;
    private const float WalkTimeout = 120f;

    private GameStateManager _states = null!;
    private SceneNode _canvas = null!;

    public DemoHand Hand { get; } = new();

    public bool IsFinished { get; private set; }

    /// <summary>Why the visit could not be played through; null while it plays and once it has.</summary>
    public string? Failure { get; private set; }

    /// <summary>Adds the demo to a tour scene and lets it drive <paramref name="loop"/>, which it stops when the visit is over.</summary>
    public static DemoVisit Attach(FrameLoop loop, Scene scene)
    {
        var demo = scene.CreateNode("Demo").AddComponent<DemoVisit>();
        loop.InputScript = frame =>
        {
            demo.Hand.ApplyTo(frame);
            if (!demo.IsFinished) return;
            loop.InputScript = null;
            loop.Stop();
        };
        return demo;
    }

    protected override void OnBeforeFirstFrame()
    {
        _states = Scene.Find("GameStateManager")!.GetComponent<GameStateManager>()!;
        _canvas = Scene.Root.FindChild("Canvas")!;
        StartRoutine(UntilFailed(Play()));
    }

    /// <summary>
    /// Steps the visit as the frame loop would, nested steps included, and ends it at the first
    /// failure, wherever inside a step it came, so no step has to check on the ones before it.
    /// </summary>
    private IEnumerator UntilFailed(IEnumerator visit)
    {
        var steps = new Stack<IEnumerator>([visit]);
        while (Failure is null && steps.TryPeek(out var step))
        {
            if (!step.MoveNext()) steps.Pop();
            else if (step.Current is IEnumerator nested) steps.Push(nested);
            else yield return step.Current;
        }
        IsFinished = true;
    }

    private IEnumerator Play()
    {
        yield return Step("the title", () => Shown("TitlePanel"), Click("TitlePanel", "BeginButton"));
        yield return Step("the first introduction", () => Shown("Intro1Panel"), Click("Intro1Panel", "ContinueButton"));
        yield return Step("the second introduction", () => Shown("Intro2Panel"), Click("Intro2Panel", "ContinueButton"));
        yield return AllowLocation();
        yield return Step("the list of sites", () => Shown("LocationsPanel"), PickSite());
        yield return WalkToSite();
        yield return Step("the site's description", () => Shown("DescriptionPanel"), Click("DescriptionPanel", "QuizButton"));
        yield return AnswerTheQuiz();
        yield return WatchNotPossible();
        yield return Step("the list again", () => Shown("NotPossiblePanel"), Click("TopMenu", "LocationsButton"));
        yield return CheckGreyedOut();
        Log.Info("DEMO: the visit is over.");
    }

    /// <summary>Waits for a screen, pauses a beat, then does what it shows.</summary>
    private IEnumerator Step(string what, Func<bool> ready, IEnumerator action)
    {
        yield return Await(what, ready, StepTimeout);
        Log.Info("DEMO: " + what);
        yield return new WaitSeconds(Beat);
        yield return action;
    }

    private IEnumerator Await(string what, Func<bool> ready, float timeout)
    {
        var until = Time.Now + timeout;
        while (!ready())
        {
            if (Time.Now > until)
            {
                Fail($"{what} did not show within {TextForm.Of(timeout)} s");
                yield break;
            }
            yield return null;
        }
    }

    private IEnumerator AllowLocation()
    {
        var permission = Scene.FindFirst<LocationPermission>();
        if (permission is null || permission.IsGranted) yield break;
        yield return Step("the location prompt", () => PromptButton("Allow") is not null, ClickNode(() => PromptButton("Allow")));
        if (permission.IsGranted) Log.Info("DEMO: location allowed");
        else Fail("the location permission was not granted");
    }

    private SceneNode? PromptButton(string name) => Scene.Root.FindChild("Location Permission Prompt")?.FindDescendant(name);

    private IEnumerator PickSite()
    {
        var list = Scene.FindFirst<LocationsLevelManager>()!;
        yield return ClickInView(() => list.contentParent.Node.FindChild(Site));
    }

    private IEnumerator WalkToSite()
    {
        yield return Await("the map", () => Shown("MapManager", Scene.Root) && Scene.Find("Visitor")?.FindChild("Dot") is { ActiveSelf: true }, StepTimeout);
        Log.Info("DEMO: walking to " + Site);
        yield return new WaitSeconds(Beat * 2);
        // Running, and T sends the walker straight to the target.
        Hand.Keys.Add(Key.LeftShift);
        Hand.Keys.Add(Key.T);
        yield return null;
        Hand.Keys.Remove(Key.T);
        yield return Await("the arrival at " + Site, () => Shown("DescriptionPanel"), WalkTimeout);
        Hand.Keys.Remove(Key.LeftShift);
    }

    private IEnumerator AnswerTheQuiz()
    {
        var quiz = Scene.FindFirst<QuestionnairePanel>(includeInactive: true)!;
        Toggle[] toggles = [quiz.toggle1, quiz.toggle2, quiz.toggle3];
        // Its own copy of the bank of the language on show, to know the right answers by.
        var bank = TourTexts.Of(Scene).Questions(TourLanguage.Of(Scene).Current);
        for (var answered = 0; answered < QuestionnairePanel.maxCorrectAnswers; answered++)
        {
            yield return Await("a question", () => Shown("NotPossiblePanel") || (Shown("QuestionnairePanel") && toggles[0].Interactable && !quiz.rightResult.ActiveSelf), StepTimeout);
            if (Shown("NotPossiblePanel")) yield break;
            yield return new WaitSeconds(Beat);

            var question = quiz.questionText.Text;
            var answer = RightAnswerTo(bank, question, toggles);
            if (answer is null)
            {
                Fail("no right answer on screen for \"" + question + "\"");
                yield break;
            }
            Log.Info("DEMO: answering \"" + question + "\" with \"" + LabelOf(answer).Text + "\"");
            yield return ClickInView(() => answer.Node);
            yield return new WaitSeconds(Beat / 2);
            yield return ClickNode(() => _canvas.FindChild("QuestionnairePanel")?.FindDescendant("SubmitButton"));
        }
    }

    /// <summary>The toggle that shows the bank's right answer to the question on screen, if one does.</summary>
    private static Toggle? RightAnswerTo(List<QuestionnairePanel.Question> bank, string question, Toggle[] toggles)
    {
        foreach (var entry in bank.Where(q => q.questionText == question))
        {
            var right = ShownChoices.Answer(entry, ShownChoices.RightSlot(entry));
            if (toggles.FirstOrDefault(t => LabelOf(t).Text == right) is { } toggle) return toggle;
        }
        return null;
    }

    private IEnumerator WatchNotPossible()
    {
        yield return Await("the not-possible screen", () => Shown("NotPossiblePanel"), StepTimeout);
        Log.Info("DEMO: the not-possible screen");
        var score = _canvas.FindChild("NotPossiblePanel")!.FindDescendant("Score")!;
        yield return Await("the points lost", () => score.ActiveInHierarchy, StepTimeout);
        yield return new WaitSeconds(Beat * 3);
    }

    private IEnumerator CheckGreyedOut()
    {
        var list = Scene.FindFirst<LocationsLevelManager>()!;
        yield return Await("the list", () => Shown("LocationsPanel"), StepTimeout);
        var entry = list.contentParent.Node.FindChild(Site);
        if (entry?.GetComponent<FadeGroup>() is not { Alpha: < 1f }) Fail(Site + " is not greyed out in the list");
        else Log.Info("DEMO: " + Site + " is greyed out in the list");
        yield return new WaitSeconds(Beat * 2);
    }

    private IEnumerator Click(string panel, string button) => ClickNode(() => _canvas.FindChild(panel)?.FindDescendant(button));

    /// <summary>Scrolls the view the node is in until it shows, then clicks it.</summary>
    private IEnumerator ClickInView(Func<SceneNode?> find)
    {
        for (var notches = 0; notches < 60; notches++)
        {
            if (find() is not { } node) break;
            Canvas.ForceUpdateAll(Scene);
            var rect = node.Rect();
            var visible = rect.Clip.Intersect(rect.Rect);
            if (visible.Height >= rect.Rect.Height * 0.9f) break;
            // Over the view, one notch towards the node.
            Hand.Pointer = rect.Clip.Center * rect.Canvas!.Scale;
            Hand.Wheel = rect.Rect.Y > rect.Clip.Y ? -1 : 1;
            yield return null;
        }
        yield return ClickNode(find);
    }

    /// <summary>A press at the middle of the node as it is drawn, and the release a frame later.</summary>
    private IEnumerator ClickNode(Func<SceneNode?> find)
    {
        if (find() is not { } node)
        {
            Fail("nothing to click");
            yield break;
        }
        Canvas.ForceUpdateAll(Scene);
        Hand.Pointer = node.Rect().ScreenRect.Center;
        Hand.Down = true;
        yield return null;
        Hand.Down = false;
        yield return null;
    }

    private bool Shown(string panel) => Shown(panel, _canvas);

    private static bool Shown(string name, SceneNode under) => under.FindChild(name) is { ActiveInHierarchy: true };

    private static RichLabel LabelOf(Component widget) => widget.Node.GetComponentInChildren<RichLabel>()!;

    private void Fail(string reason)
    {
        Failure = reason;
        Log.Error("DEMO: " + reason);
    }
}
