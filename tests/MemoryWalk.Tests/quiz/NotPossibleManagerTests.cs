using System.Globalization;
using MemoryWalk.Catalogue;
using MemoryWalk.Flow;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.UI;
using MemoryWalk.Quiz;
using MemoryWalk.Tests.Scenes;
using Tour = MemoryWalk.Tests.Scenes.Tour;

namespace MemoryWalk.Tests.Quiz;

/// <summary>The not-possible screen's timed sequence and its marking of the site, in virtual time.</summary>
public class NotPossibleManagerTests
{
    private const int FramesPerSecond = 60;

    /// <summary>The tour on the description of <paramref name="site"/>, ready to open the not-possible screen.</summary>
    private static Tour AtSite(string site, int seed = 1)
    {
        var tour = new Tour(firstState: 3);
        tour.Scene.Random.Reseed(seed);
        tour.List.OnLocationClicked(Site(tour, site));
        tour.States.OpenDescription(site);
        // Past the recentre the map asked for on the way, which only warns on a map already left.
        tour.Host.Frames(3);
        tour.Log.Clear();
        return tour;
    }

    private static Locations.Location Site(Tour tour, string name) => tour.Model.Sites.Single(s => s.name == name);

    private static NotPossibleManager Sequence(Tour tour) => tour.Scene.FindFirst<NotPossibleManager>(includeInactive: true)!;

    private static IEnumerable<string> LostLines(Tour tour) => tour.Log.Infos.Where(l => l.StartsWith("Lost "));

    private readonly record struct Phase(bool Popup, float PopupAlpha, bool Final, float FinalAlpha, bool Score);

    private static Phase Now(NotPossibleManager s) =>
        new(s.popupBackground.ActiveSelf, s.popupGroup!.Alpha, s.finalBackground.ActiveSelf, s.finalGroup!.Alpha, s.score.ActiveSelf);

    [Fact]
    public void ThePopupHoldsFor5Point7SecondsFadesIntoTheFinalPanelOverOneSecondAndTheScoreFollows6Point7SecondsLater()
    {
        var tour = AtSite("MOCAMBO");
        var sequence = Sequence(tour);

        tour.States.OpenNotPossible("MOCAMBO");
        Assert.Equal(new Phase(true, 1, false, 0, false), Now(sequence));

        var trace = new List<Phase>();
        var lostAt = -1;
        for (var frame = 1; frame <= 14 * FramesPerSecond; frame++)
        {
            tour.Host.Frame();
            trace.Add(Now(sequence));
            if (lostAt < 0 && LostLines(tour).Any()) lostAt = frame;
        }
        Assert.Contains(sequence.dynamicExcuse.Text, tour.Model.Excuses);

        var fadeStart = trace.FindIndex(p => p.Final) + 1;
        var popupGone = trace.FindIndex(p => !p.Popup) + 1;
        var scoreAt = trace.FindIndex(p => p.Score) + 1;
        Assert.Equal(342, fadeStart);
        Assert.InRange(popupGone - fadeStart, 60, 61);
        Assert.InRange(scoreAt - popupGone, 402, 404);
        Assert.Equal(scoreAt, lostAt);
        Assert.All(trace.Take(fadeStart - 1), p => Assert.Equal(new Phase(true, 1, false, 0, false), p));
        Assert.All(trace.Skip(fadeStart - 1).Take(popupGone - fadeStart), p =>
        {
            Assert.True(p.Popup && p.Final && !p.Score);
            Assert.Equal(1f, p.PopupAlpha + p.FinalAlpha, 4);
        });
        var fade = trace.Skip(fadeStart - 1).Take(popupGone - fadeStart).ToList();
        for (var j = 0; j < fade.Count; j++) Assert.Equal(MathF.Min(1, (j + 1f) / FramesPerSecond), fade[j].FinalAlpha, 3);
        Assert.All(trace.Skip(popupGone - 1), p => Assert.Equal((false, 0f, true, 1f), (p.Popup, p.PopupAlpha, p.Final, p.FinalAlpha)));

        var shown = Tour.LabelOf(sequence.score).Text;
        Assert.Matches("^-[1-9]$", shown);
        Assert.Equal(["Lost " + shown[1..] + " points."], LostLines(tour));
    }

    [Fact]
    public void OverManyVisitsTheLossTakesEveryValueFromOneToNineAndTheLineSaysTheSame()
    {
        var tour = AtSite("MOCAMBO", seed: 5);
        tour.Host.Step = 0.1f;
        var losses = new List<int>();

        for (var visit = 0; visit < 100; visit++)
        {
            tour.States.OpenNotPossible("MOCAMBO");
            tour.Host.Seconds(14);
            var shown = Tour.LabelOf(Sequence(tour).score).Text;
            Assert.Equal("Lost " + shown[1..] + " points.", LostLines(tour).Last());
            losses.Add(-int.Parse(shown, CultureInfo.InvariantCulture));
            tour.States.SetState(5);
        }

        Assert.Equal(100, LostLines(tour).Count());
        Assert.Equal(Enumerable.Range(1, 9), losses.Distinct().Order());
    }

    [Fact]
    public void LeavingBeforeTheScoreWritesNoLossAndComingBackStartsOverWithTheSameExcuse()
    {
        var tour = AtSite("MOCAMBO");
        var sequence = Sequence(tour);
        tour.States.OpenNotPossible("MOCAMBO");
        tour.Host.Seconds(8);
        var excuse = sequence.dynamicExcuse.Text;

        tour.Click("TopMenu/BackButton");
        Assert.Equal(6, tour.States.state);
        Assert.Equal(new Phase(false, 0, false, 0, false), Now(sequence));
        tour.Host.Seconds(10);
        Assert.Empty(LostLines(tour));

        tour.States.OpenNotPossible("MOCAMBO");
        Assert.Equal(new Phase(true, 1, false, 0, false), Now(sequence));
        tour.Host.Seconds(5.6f);
        Assert.Equal(new Phase(true, 1, false, 0, false), Now(sequence));
        tour.Host.Seconds(8);

        Assert.Single(LostLines(tour));
        Assert.True(sequence.score.ActiveSelf);
        Assert.Equal(excuse, sequence.dynamicExcuse.Text);
    }

    [Theory]
    [InlineData("en-GB", "Found location: MOCAMBO (38.70897, -9.155754)")]
    [InlineData("pt-PT", "Found location: MOCAMBO (38,70897, -9,155754)")]
    public void TheFirstEntryOfARunNamesTheSiteAndMarksItLaterEntriesOnlyMark(string culture, string foundLine)
    {
        var tour = AtSite("MOCAMBO");
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            tour.States.OpenNotPossible("MOCAMBO");
            tour.Host.Frame();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        Assert.Equal([foundLine, "IS TRUE-------------------MOCAMBO True"], tour.Log.Infos.Where(l => l.StartsWith("Found") || l.StartsWith("IS TRUE")));
        Assert.True(Site(tour, "MOCAMBO").wasVisited);

        tour.States.SetState(5);
        tour.States.currentLocation = "CAIS";
        tour.States.OpenNotPossible("CAIS");
        tour.Host.Frame();

        Assert.Equal(2, tour.Log.Infos.Count(l => l.StartsWith("Found") || l.StartsWith("IS TRUE")));
        Assert.True(Site(tour, "CAIS").wasVisited);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANameThatLostItsTrailingSpaceMarksNoSiteAndIsReportedOnlyOnTheFirstEntry(bool firstEntry)
    {
        var tour = AtSite("MOCAMBO");
        if (!firstEntry)
        {
            tour.States.OpenNotPossible("MOCAMBO");
            tour.Host.Frame();
            tour.States.SetState(5);
            Site(tour, "MOCAMBO").wasVisited = false;
        }

        tour.States.currentLocation = "ALFANDEGA NOVA";
        tour.States.OpenNotPossible("ALFANDEGA NOVA");
        tour.Host.Frame();

        Assert.DoesNotContain(tour.Model.Sites, s => s.wasVisited);
        Assert.Equal(firstEntry ? ["Location 'ALFANDEGA NOVA' was not found."] : [], tour.Log.Warnings);
        Assert.True(Sequence(tour).popupBackground.ActiveSelf);
        tour.Host.Seconds(13.6f);
        Assert.Single(LostLines(tour));
    }

    [Fact]
    public void TheVisitedSiteIsGreyedOutInTheListWhenItIsNextShown()
    {
        var tour = AtSite("POÇO DOS NEGROS");
        tour.States.OpenNotPossible("POÇO DOS NEGROS");
        tour.Host.Frame();

        tour.Click("TopMenu/LocationsButton");

        var entry = tour.Entries.Single(e => e.Name == "POÇO DOS NEGROS");
        Assert.Equal(0.4f, entry.GetComponent<FadeGroup>()!.Alpha);
        Assert.Equal(tour.List.visitedFontColor, Tour.LabelOf(entry).Color);
        Assert.Equal(["GREYED OUT: POÇO DOS NEGROS"], tour.Log.Infos.Where(l => l.StartsWith("GREYED OUT")));
    }

    [Fact]
    public void AListThatIsShownWhenTheScreenFirstOpensIsRebuiltWithTheSiteGreyed()
    {
        var tour = AtSite("CAIS");
        tour.States.OpenNotPossible("CAIS");
        tour.States.locationsPanel.SetActive(true);
        tour.Log.Clear();

        tour.Host.Frame();

        var lines = tour.Log.Infos.ToList();
        var marked = lines.IndexOf("IS TRUE-------------------CAIS True");
        Assert.Equal("Spawning 41 locations...", lines[marked + 1]);
        Assert.Contains("GREYED OUT: CAIS", tour.Log.Infos);
    }

    [Fact]
    public void WithoutFadeGroupsOrAScoreLabelTheSequenceSaysSoAndStillEnds()
    {
        var host = new HeadlessHost();
        var screen = new SceneNode("NotPossible");
        var bar = host.Scene.CreateNode("Bar").AddComponent<Slider>();
        bar.MaxValue = 3;
        bar.Value = 2;
        var sequence = screen.AddComponent(new NotPossibleManager
        {
            popupBackground = screen.AddChild("Popup"),
            finalBackground = screen.AddChild("Final"),
            score = screen.AddChild("Score"),
            dynamicExcuse = screen.AddChild("Excuse").AddComponent<RichLabel>(),
            powerBarSlider = bar,
        });

        screen.SetParent(host.Scene.Root);
        host.Seconds(14);

        Assert.Equal(["popupBackground needs a FadeGroup component.", "finalBackground needs a FadeGroup component.", "No RichLabel found inside score."], host.Capture.Errors);
        Assert.Single(host.Capture.Infos, l => l.StartsWith("Lost "));
        Assert.Equal(0, bar.Value);
        Assert.True(sequence.score.ActiveSelf);
        Assert.False(sequence.popupBackground.ActiveSelf);
    }
}
