using MemoryWalk.Catalogue;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Tests;
using MemoryWalk.Platform.UI;
using MemoryWalk.Settings;
using MemoryWalk.Tests.Scenes;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Tests.Voicing;

/// <summary>
/// With narration on, Tab and Enter during a story read aloud: the control the ring moves to is
/// said over the story, which gives way and goes on from the start of its sentence, and a press
/// while it is said acts on the story at once.
/// </summary>
[Collection(SpeechRequests.Name)]
public sealed class RingOverReadingTests : IDisposable
{
    /// <summary>Each sentence of the story lasts this long, so sentence k begins at k times it.</summary>
    private const double SentenceSeconds = 3;

    private const string Panel = "DescriptionPanel/", Row = Panel + "ReadingButtons/";

    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-ring-").FullName;
    private readonly GatedSynthesizer _synthesizer = new(open: true) { Seconds = SentenceSeconds };

    public void Dispose() => SettledFolder.Delete(_folder);

    private static SpeechPlayer Player(Tour tour) => tour.Scene.FindFirst<SpeechPlayer>()!;

    private static SilentAudioSink Sink(Tour tour) => (SilentAudioSink)Player(tour).sink;

    /// <summary>A site's story read on opening, made whole, and heard halfway into its third sentence; what is said after it lasts half a second.</summary>
    private Tour ReadingInItsThirdSentence()
    {
        var tour = new Tour(firstState: 3, narrate: true, before: scene =>
        {
            DeviceServices.AddTo(scene, AppOptions.Locations.Default, grantLocation: false);
            scene.Services.Get(_ => new SettingsKeeper(null, new KeptSettings(), new KeptSettings { Narrate = true }));
            SpeechServices.AddTo(scene, _folder, _synthesizer, () => null);
        });
        var site = tour.Model.Sites[0];
        tour.List.OnLocationClicked(site);
        tour.States.OpenDescription(site.name);
        var player = Player(tour);
        Assert.True(RealTime.WaitUntil(() => player is { State: SpeechState.Playing, Text: { } text } && text.StartsWith(site.name, StringComparison.Ordinal)
            && _synthesizer.Requests.Any(r => r.Text == player.Sentences[^1].Words), tour.Host), "the story was never made whole");
        Assert.True(player.Sentences.Count >= 7, "the story is too short to skip in");
        tour.Host.Seconds((float)(2.5 * SentenceSeconds - Sink(tour).Position));
        Assert.Equal(2, player.Sentence);
        _synthesizer.Seconds = 0.5;
        return tour;
    }

    /// <summary>Tabs until the ring is on the control, as a visitor would.</summary>
    private static void TabTo(Tour tour, string path)
    {
        var events = tour.Scene.FindFirst<EventSystem>()!;
        var control = tour.Node(path).GetComponent<Selectable>();
        for (var i = 0; i < 20 && !ReferenceEquals(events.Focused, control); i++)
        {
            tour.Host.KeyTap(Key.Tab);
            tour.Host.Frame();
        }
        Assert.Same(control, events.Focused);
    }

    private static void UntilSaid(Tour tour) =>
        Assert.True(RealTime.WaitUntil(() => Player(tour).Aside is null, tour.Host), "the phrase was never said");

    [Theory]
    [InlineData(Row + "BackButton", "Back 10 seconds, button")]
    [InlineData(Row + "OnButton", "Forward 10 seconds, button")]
    [InlineData(Row + "SlowerButton", "Slower, button")]
    [InlineData(Row + "FasterButton", "Faster, button")]
    [InlineData(Panel + "ListenButton", "Pause, button")]
    [InlineData(Panel + "QuizButton", "Answer the quiz, button")]
    public void EachControlTheRingReachesIsSaidAndTheStoryGoesOnFromItsSentence(string control, string said)
    {
        var tour = ReadingInItsThirdSentence();
        var story = Player(tour).Text;

        TabTo(tour, control);

        Assert.Equal((said, story, SpeechState.Playing, 2), (Player(tour).Aside, Player(tour).Text, Player(tour).State, Player(tour).Sentence));
        UntilSaid(tour);
        Assert.Equal(said, _synthesizer.Requests.Last().Text);
        Assert.Equal((SpeechState.Playing, 2), (Player(tour).State, Player(tour).Sentence));
        Assert.InRange(Sink(tour).Position, 2 * SentenceSeconds, 2 * SentenceSeconds + 0.1);
    }

    [Fact]
    public void ANewerMoveOfTheRingReplacesThePhraseOfTheOlder()
    {
        var tour = ReadingInItsThirdSentence();
        TabTo(tour, Row + "BackButton");
        UntilSaid(tour);
        tour.Host.Seconds(1);
        _synthesizer.Close();

        tour.Host.KeyTap(Key.Tab);
        tour.Host.Frame();
        Assert.True(RealTime.WaitUntil(() => _synthesizer.Requests.Last().Text == "Forward 10 seconds, button", tour.Host));
        tour.Host.KeyTap(Key.Tab);
        tour.Host.Frame();
        _synthesizer.Open();

        var heard = new List<string>();
        Assert.True(RealTime.WaitUntil(() =>
        {
            if (Player(tour).Aside is { } aside && Sink(tour).Position > 0 && !heard.Contains(aside)) heard.Add(aside);
            return Player(tour).Aside is null;
        }, tour.Host));
        Assert.Equal(["Slower, button"], heard);
        Assert.Equal(1, _synthesizer.Cancelled);
        Assert.InRange(Sink(tour).Position, 2 * SentenceSeconds, 2 * SentenceSeconds + 0.1);
    }

    [Theory]
    // Halfway into the third sentence (7.5 s), 10 s back is the first (-2.5 s is its start), 10 s on the sixth: the story goes on from just there.
    [InlineData("BackButton", 0, 0)]
    [InlineData("OnButton", 5, 17.5)]
    public void EnterOnASkipWhileItIsSaidMovesTheStoryFromWhereItWas(string button, int sentence, double goesOnAt)
    {
        var tour = ReadingInItsThirdSentence();
        _synthesizer.Close();
        TabTo(tour, Row + button);

        tour.Host.KeyTap(Key.Enter);
        tour.Host.Frame();

        Assert.Equal(sentence, Player(tour).Sentence);
        Assert.NotNull(Player(tour).Aside);
        _synthesizer.Open();
        UntilSaid(tour);
        Assert.Equal((SpeechState.Playing, sentence), (Player(tour).State, Player(tour).Sentence));
        Assert.InRange(Sink(tour).Position, goesOnAt, goesOnAt + 0.1);
    }

    [Fact]
    public void EnterOnFasterWhileItIsSaidKeepsTheSentence()
    {
        var tour = ReadingInItsThirdSentence();
        _synthesizer.Close();
        TabTo(tour, Row + "FasterButton");

        tour.Host.KeyTap(Key.Enter);
        tour.Host.Frame();

        Assert.Equal((180, 2, "Faster, button"), (Player(tour).wordsPerMinute, Player(tour).Sentence, Player(tour).Aside));
        _synthesizer.Open();
        UntilSaid(tour);
        // Made again at the new pace, half a second a sentence now: it goes on from the third's start.
        Assert.True(RealTime.WaitUntil(() => Player(tour).State == SpeechState.Playing && Sink(tour).Position >= 1, tour.Host));
        Assert.Equal(2, Player(tour).Sentence);
        Assert.InRange(Sink(tour).Position, 1, 1.1);
    }

    [Fact]
    public void EnterOnPauseWhileItIsSaidKeepsTheStoryPausedAfterIt()
    {
        var tour = ReadingInItsThirdSentence();
        TabTo(tour, Panel + "ListenButton");

        tour.Host.KeyTap(Key.Enter);
        tour.Host.Frame();

        Assert.Equal((SpeechState.Paused, "Pause, button"), (Player(tour).State, Player(tour).Aside));
        UntilSaid(tour);
        tour.Host.Seconds(2);
        Assert.Equal((SpeechState.Paused, 2), (Player(tour).State, Player(tour).Sentence));
        Assert.Equal(2 * SentenceSeconds, Sink(tour).Position, 2);
        Assert.Equal("Resume", RichText.Parse(Tour.LabelOf(tour.Node(Panel + "ListenButton")).Text).Single().Text);
    }
}
