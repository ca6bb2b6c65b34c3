using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Tests;
using MemoryWalk.Platform.UI;
using MemoryWalk.Tests.Scenes;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Tests.Flow;

/// <summary>The Listen buttons of the tour, pressed through the real input path, with no audio device.</summary>
[Collection(SpeechRequests.Name)]
public sealed class ListenControlTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-listen-").FullName;
    private readonly GatedSynthesizer _synthesizer = new();

    public void Dispose() => SettledFolder.Delete(_folder);

    private Tour TourWithSpeech(int firstState, bool narrate = false, Action<Scene>? before = null) =>
        new(firstState, before: scene =>
        {
            before?.Invoke(scene);
            SpeechServices.AddTo(scene, _folder, _synthesizer, () => null);
        }, narrate: narrate);

    private static SpeechPlayer Player(Tour tour) => tour.Scene.FindFirst<SpeechPlayer>()!;

    private static string Label(Tour tour, string button) => RichText.Parse(Tour.LabelOf(tour.Node(button)).Text).Single().Text;

    /// <summary>Picks the tour's site number <paramref name="index"/> in the list and opens its description.</summary>
    private static Tour OnDescription(Tour tour, int index)
    {
        var site = tour.Model.Sites[index];
        tour.List.OnLocationClicked(site);
        tour.States.OpenDescription(site.name);
        tour.Host.Frame();
        return tour;
    }

    private void WaitFor(Tour tour, SpeechState state) =>
        Assert.True(RealTime.WaitUntil(() => Player(tour).State == state, tour.Host), $"still {Player(tour).State}, never {state}");

    [Fact]
    public void TheDescriptionsButtonReadsTheSiteAndItsLabelFollowsTheReading()
    {
        var tour = TourWithSpeech(firstState: 3);
        var site = tour.Model.Sites[4];
        OnDescription(tour, 4);
        const string listen = "DescriptionPanel/ListenButton";
        Assert.Equal("Listen", Label(tour, listen));

        tour.Click(listen);
        Assert.Equal("Preparing…", Label(tour, listen));
        Canvas.ForceUpdateAll(tour.Scene);
        var longest = Tour.LabelOf(tour.Node(listen));
        Assert.True(longest.Layout.Width <= longest.Rect!.Rect.Width, "the button's longest label is cut off");
        _synthesizer.Open();
        WaitFor(tour, SpeechState.Playing);
        Assert.Equal("Pause", Label(tour, listen));

        tour.Click(listen);
        Assert.Equal((SpeechState.Paused, "Resume"), (Player(tour).State, Label(tour, listen)));
        tour.Click(listen);
        Assert.Equal((SpeechState.Playing, "Pause"), (Player(tour).State, Label(tour, listen)));

        // Read sentence by sentence, the name first.
        Assert.True(RealTime.WaitUntil(() => _synthesizer.Requests.Count == Player(tour).Sentences.Count, tour.Host));
        Assert.Equal("MOSTEIRO DE S. DOMINGOS.", _synthesizer.Requests.First().Text);
        Assert.Equal(SpeechText.Plain("MOSTEIRO DE S. DOMINGOS.\n" + site.description), string.Join(" ", _synthesizer.Requests.Select(r => r.Text)));
        Assert.All(_synthesizer.Requests, r => Assert.Equal(GatedSynthesizer.EnglishVoice, r.Voice));
    }

    [Theory]
    [InlineData("TopMenu/BackButton")]
    [InlineData("TopMenu/HomeButton")]
    [InlineData("TopMenu/LocationsButton")]
    [InlineData("DescriptionPanel/QuizButton")]
    public void LeavingTheDescriptionEndsTheReading(string way)
    {
        var tour = OnDescription(TourWithSpeech(firstState: 3), 0);
        _synthesizer.Open();
        tour.Click("DescriptionPanel/ListenButton");
        WaitFor(tour, SpeechState.Playing);

        tour.Click(way);

        Assert.NotEqual(5, tour.States.state);
        Assert.Equal(SpeechState.Idle, Player(tour).State);
        tour.States.OpenDescription(tour.Model.Sites[0].name);
        tour.Host.Frame();
        Assert.Equal("Listen", Label(tour, "DescriptionPanel/ListenButton"));
    }

    [Fact]
    public void LeftAndRightGoTenSecondsBackAndOnInTheReading()
    {
        var tour = OnDescription(TourWithSpeech(firstState: 3), 0);
        _synthesizer.Seconds = 40;
        _synthesizer.Open();
        tour.Click("DescriptionPanel/ListenButton");
        WaitFor(tour, SpeechState.Playing);
        var sink = (SilentAudioSink)Player(tour).sink;
        Assert.True(RealTime.WaitUntil(() => sink.Position >= 15, tour.Host));

        var at = sink.Position;
        tour.Host.KeyTap(Key.Left);
        tour.Host.Frame();
        Assert.InRange(sink.Position, at - 10, at - 9.9);
        tour.Host.KeyTap(Key.Right);
        tour.Host.Frame();
        tour.Host.KeyTap(Key.Right);
        tour.Host.Frame();
        Assert.InRange(sink.Position, at + 10, at + 10.1);
    }

    /// <summary>
    /// After 160 → 180 → 200 → 180: each press starts the reading again at its pace, and one made
    /// before plays from the cache. A press that comes before the worker took the one before it
    /// replaces it, so 180 is made at the first press or at the last, never not at all.
    /// </summary>
    private void AssertReadAgainAtEachPace()
    {
        var rates = _synthesizer.Rates.ToList();
        Assert.Equal(160, rates[0]);
        Assert.Contains(180, rates);
        Assert.Subset(new HashSet<int> { 160, 180, 200 }, rates.ToHashSet());
    }

    [Fact]
    public void BracketsMakeTheReadingSlowerOrFasterAndThePaceIsKept()
    {
        var tour = OnDescription(TourWithSpeech(firstState: 3), 0);
        _synthesizer.Open();
        tour.Click("DescriptionPanel/ListenButton");
        WaitFor(tour, SpeechState.Playing);

        tour.Host.KeyTap(Key.RightBracket);
        tour.Host.Frame();
        tour.Host.KeyTap(Key.RightBracket);
        tour.Host.Frame();
        tour.Host.KeyTap(Key.LeftBracket);
        tour.Host.Frame();

        Assert.Equal(180, Player(tour).wordsPerMinute);
        Assert.Equal(180, MemoryWalk.Settings.SettingsKeeper.Of(tour.Scene).Run.SpeechRate);
        WaitFor(tour, SpeechState.Playing);
        AssertReadAgainAtEachPace();
    }

    private const string Row = "DescriptionPanel/ReadingButtons", Back = Row + "/BackButton", On = Row + "/OnButton", Slower = Row + "/SlowerButton", Faster = Row + "/FasterButton";

    private static Button ButtonAt(Tour tour, string path) => tour.Node(path).GetComponent<Button>()!;

    /// <summary>Presses a button as a visitor may: a click over two frames, a touchpad's tap between two frames, or Enter with the ring on it.</summary>
    private static void Press(Tour tour, string path, string way)
    {
        Canvas.ForceUpdateAll(tour.Scene);
        switch (way)
        {
            case "click":
                tour.Click(path);
                break;
            case "tap":
                tour.Host.TapAt(tour.Node(path).Rect().ScreenRect.Center);
                tour.Host.Frame();
                break;
            case "keyboard":
                tour.Scene.FindFirst<EventSystem>()!.Focus(ButtonAt(tour, path));
                tour.Host.KeyTap(Key.Enter);
                tour.Host.Frame();
                break;
        }
    }

    private Tour Reading(double seconds = 3)
    {
        var tour = OnDescription(TourWithSpeech(firstState: 3), 0);
        _synthesizer.Seconds = seconds;
        _synthesizer.Open();
        tour.Click("DescriptionPanel/ListenButton");
        WaitFor(tour, SpeechState.Playing);
        return tour;
    }

    [Theory]
    [InlineData("click")]
    [InlineData("tap")]
    [InlineData("keyboard")]
    public void TheRowsButtonsGoTenSecondsBackAndOnInTheReading(string way)
    {
        var tour = Reading(seconds: 40);
        var sink = (SilentAudioSink)Player(tour).sink;
        Assert.True(RealTime.WaitUntil(() => sink.Position >= 15, tour.Host));

        var at = sink.Position;
        // A click takes two frames, a tap or a key one.
        Press(tour, Back, way);
        Assert.InRange(sink.Position, at - 10, at - 9.95);
        Press(tour, On, way);
        Press(tour, On, way);
        Assert.InRange(sink.Position, at + 10, at + 10.15);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("tap")]
    [InlineData("keyboard")]
    public void TheRowsButtonsMakeTheReadingSlowerOrFasterAndThePaceIsKept(string way)
    {
        var tour = Reading();

        Press(tour, Faster, way);
        Press(tour, Faster, way);
        Press(tour, Slower, way);

        Assert.Equal(180, Player(tour).wordsPerMinute);
        Assert.Equal(180, MemoryWalk.Settings.SettingsKeeper.Of(tour.Scene).Run.SpeechRate);
        WaitFor(tour, SpeechState.Playing);
        AssertReadAgainAtEachPace();
    }

    [Theory]
    // The pace a step short of a bound, the button that reaches it, the one that stays live.
    [InlineData(300, Faster, Slower)]
    [InlineData(100, Slower, Faster)]
    public void APaceButtonAtItsBoundGoesDeadAndADoubleClickOrRepeatedEnterOnItStepsOnce(int pace, string toBound, string other)
    {
        var tour = Reading();
        Player(tour).wordsPerMinute = pace;
        Canvas.ForceUpdateAll(tour.Scene);
        var at = tour.Node(toBound).Rect().ScreenRect.Center;

        tour.Host.TapAt(at, times: 2);
        tour.Host.Frames(2);

        Assert.Equal(pace + (toBound == Faster ? 20 : -20), Player(tour).wordsPerMinute);
        Assert.False(ButtonAt(tour, toBound).Interactable);
        Assert.True(ButtonAt(tour, other).Interactable);
        Assert.Equal(5, tour.States.state);
        // The ring on it stays there, greyed, and more presses there do nothing.
        var events = tour.Scene.FindFirst<EventSystem>()!;
        Player(tour).wordsPerMinute = pace;
        tour.Host.Frame();
        Press(tour, toBound, "keyboard");
        tour.Host.KeyTap(Key.Enter);
        tour.Host.Frame();
        Assert.Same(ButtonAt(tour, toBound), events.Focused);
        Assert.Equal(pace + (toBound == Faster ? 20 : -20), Player(tour).wordsPerMinute);
    }

    [Fact]
    public void TheRowShowsWhileTheStoryIsReadAndItsSkipsOnceThereIsSoundToMoveIn()
    {
        var tour = OnDescription(TourWithSpeech(firstState: 3), 0);
        Assert.False(tour.Node(Row).ActiveSelf);

        tour.Click("DescriptionPanel/ListenButton");
        tour.Host.Frame();
        Assert.True(tour.Node(Row).ActiveSelf);
        Assert.Equal([false, false, true, true], new[] { Back, On, Slower, Faster }.Select(b => ButtonAt(tour, b).Interactable));
        _synthesizer.Open();
        WaitFor(tour, SpeechState.Playing);
        tour.Host.Frame();
        Assert.Equal([true, true, true, true], new[] { Back, On, Slower, Faster }.Select(b => ButtonAt(tour, b).Interactable));

        // With the ring on a skip, the reading ends: the ring goes back to Listen.
        var events = tour.Scene.FindFirst<EventSystem>()!;
        events.Focus(ButtonAt(tour, On));
        Player(tour).Stop();
        tour.Host.Frame();
        Assert.False(tour.Node(Row).ActiveSelf);
        Assert.Same(tour.Node("DescriptionPanel/ListenButton").GetComponent<Button>(), events.Focused);
    }

    [Fact]
    public void ThroughSpeechDispatcherTheRowStaysHidden()
    {
        using var fake = new MemoryWalk.Platform.Tests.Device.FakeSpeechDispatcher(line => line.EndsWith("\r\n.", StringComparison.Ordinal)
            ? ["225-1", "225 OK MESSAGE QUEUED", "701-1", "701-1", "701 BEGIN"]
            : MemoryWalk.Platform.Tests.Device.FakeSpeechDispatcher.Usual(line));
        var tour = OnDescription(new Tour(firstState: 3, before: scene => SpeechServices.AddTo(scene, _folder, _synthesizer, () => null, fake.Socket)), 0);

        tour.Click("DescriptionPanel/ListenButton");
        WaitFor(tour, SpeechState.Playing);
        tour.Host.Frame();

        Assert.NotNull(Player(tour).dispatcher);
        Assert.False(tour.Node(Row).ActiveSelf);
    }

    [Theory]
    [InlineData(TextLanguage.English, new[] { "Back 10 seconds, button", "Forward 10 seconds, button", "Slower, button", "Faster, button" })]
    [InlineData(TextLanguage.Portuguese, new[] { "Recuar 10 segundos, botão", "Avançar 10 segundos, botão", "Mais lento, botão", "Mais rápido, botão" })]
    public void TheRowsButtonsSayWhatTheyDoInTheToursLanguage(TextLanguage language, string[] said)
    {
        var tour = OnDescription(TourWithSpeech(firstState: 3, before: scene => scene.Services.Get(_ => new MemoryWalk.Language.TourLanguage(language))), 0);
        tour.Click("DescriptionPanel/ListenButton");
        tour.Host.Frame();

        var phrases = SpokenPhrases.For(language);
        Assert.Equal(said.Select(s => (s, language)), new[] { Back, On, Slower, Faster }.Select(b => MemoryWalk.Voicing.ControlPhrase.Of(ButtonAt(tour, b), null, phrases)));
    }

    [Fact]
    public void APausedReadingAlsoEndsWithItsScreen()
    {
        var tour = OnDescription(TourWithSpeech(firstState: 3), 0);
        _synthesizer.Open();
        tour.Click("DescriptionPanel/ListenButton");
        WaitFor(tour, SpeechState.Playing);
        tour.Click("DescriptionPanel/ListenButton");

        tour.Click("TopMenu/BackButton");

        Assert.Equal(SpeechState.Idle, Player(tour).State);
    }

    [Fact]
    public void EachIntroductionReadsItsHeadingAndStoryUntilTheVisitorMovesOn()
    {
        var texts = IntroTexts.Load();
        var tour = TourWithSpeech(firstState: 0);
        tour.Click("TitlePanel/BeginButton");
        _synthesizer.Open();

        tour.Click("Intro1Panel/ListenButton");
        WaitFor(tour, SpeechState.Playing);
        tour.Click("Intro1Panel/ContinueButton");

        Assert.Equal(2, tour.States.state);
        Assert.Equal(SpeechState.Idle, Player(tour).State);
        Assert.Equal("Listen", Label(tour, "Intro2Panel/ListenButton"));
        tour.Click("Intro2Panel/ListenButton");
        WaitFor(tour, SpeechState.Playing);
        // Each is read sentence by sentence, its heading first; the first was called off with its screen, maybe before all its sentences were made.
        var second = SpeechSentences.Of(texts.Intro2Heading + ".\n" + texts.Intro2).Select(s => s.Words).ToList();
        Assert.True(RealTime.WaitUntil(() => _synthesizer.Requests.TakeLast(second.Count).Select(r => r.Text).SequenceEqual(second), tour.Host), "the second introduction was not read whole");
        Assert.Equal(SpeechSentences.Of(texts.Intro1Heading + ".\n" + texts.Intro1)[0].Words, _synthesizer.Requests.First().Text);
        Assert.DoesNotContain(_synthesizer.Requests, r => r.Text.Contains("<b>"));
    }

    [Fact]
    public void AReadingCalledOffByLeavingTheScreenIsNeverHeard()
    {
        var tour = TourWithSpeech(firstState: 0);
        tour.Click("TitlePanel/BeginButton");

        tour.Click("Intro1Panel/ListenButton");
        Assert.Equal("Preparing…", Label(tour, "Intro1Panel/ListenButton"));
        tour.Click("Intro1Panel/ContinueButton");
        _synthesizer.Open();
        RealTime.Pass(0.2, tour.Host);

        Assert.Equal(SpeechState.Idle, Player(tour).State);
        Assert.Equal("Listen", Label(tour, "Intro2Panel/ListenButton"));
    }

    /// <summary>Each language's own stories of a few sites, as the content files give them.</summary>
    private static TourTexts Stories(Scene scene) => new(path => path switch
    {
        "en/sites.json" => Json("""[{ "name": "CASA DA GUINÉ, DA MINA E DA INDIA", "description": "The house of Guinea, in English." }]"""),
        "pt/sites.json" => Json("""[{ "name": "POÇO DOS NEGROS", "description": "O Poço dos Negros, em português." }]"""),
        _ => null,
    }, MemoryWalk.Flow.Tour.Of(scene).Excuses, scene.Log);

    private static MemoryStream Json(string text) => new(System.Text.Encoding.UTF8.GetBytes(text));

    [Theory]
    [InlineData(TextLanguage.English, "CASA DA GUINÉ, DA MINA E DA INDIA", "The house of Guinea, in English.", GatedSynthesizer.EnglishVoice)]
    // No English text of its own: the catalogue's Portuguese, read in Portuguese.
    [InlineData(TextLanguage.English, "MOSTEIRO DE S. ELÓI", null, GatedSynthesizer.PortugueseVoice)]
    [InlineData(TextLanguage.English, "POÇO DOS NEGROS", null, GatedSynthesizer.EnglishVoice)]
    [InlineData(TextLanguage.Portuguese, "POÇO DOS NEGROS", "O Poço dos Negros, em português.", GatedSynthesizer.PortugueseVoice)]
    [InlineData(TextLanguage.Portuguese, "MOSTEIRO DE S. DOMINGOS", null, GatedSynthesizer.EnglishVoice)]
    public void NarrateReadsEachStoryAsItOpensInTheVoiceOfTheLanguageItsContentIsIn(TextLanguage language, string name, string? story, string voice)
    {
        var tour = TourWithSpeech(firstState: 3, narrate: true, before: scene =>
        {
            scene.Services.Get(_ => new MemoryWalk.Language.TourLanguage(language));
            scene.Services.Get(Stories);
        });
        var site = tour.Model.Sites.Single(s => s.name == name);
        tour.List.OnLocationClicked(site);
        tour.Host.Frames(5);
        // The map's heading may be said; the story is not read before it opens.
        Assert.DoesNotContain(_synthesizer.Requests, r => r.Text.StartsWith(name, StringComparison.Ordinal));

        tour.States.OpenDescription(name);
        tour.Host.Frame();

        Assert.Equal(story ?? site.description, tour.Description.descriptionText.GetComponent<RichLabel>()!.Text);
        Assert.Equal(SpeechState.Synthesising, Player(tour).State);
        Assert.True(RealTime.WaitUntil(() => _synthesizer.Requests.Any(r => r.Text.StartsWith(name, StringComparison.Ordinal))));
        Assert.Equal(voice, _synthesizer.Requests.Single(r => r.Text.StartsWith(name, StringComparison.Ordinal)).Voice);
        Assert.Equal(language == TextLanguage.English ? "Preparing…" : "A preparar…", Label(tour, "DescriptionPanel/ListenButton"));
    }

    [Fact]
    public void NarrateStartsTheReadingOnArrival()
    {
        var tour = TourWithSpeech(firstState: 3, narrate: true, before: scene => DeviceServices.AddTo(scene, AppOptions.Locations.Default, grantLocation: true));
        _synthesizer.Open();
        tour.Click(tour.Entries.Single(e => e.Name == "MOSTEIRO DE S. DOMINGOS"));

        // The simulated visitor runs to the site.
        tour.RunToTarget();

        Assert.Equal(5, tour.States.state);
        // The arrival is said first; the story follows it.
        Assert.True(RealTime.WaitUntil(() => Player(tour) is { State: SpeechState.Playing, Text: { } text } && text.StartsWith("MOSTEIRO DE S. DOMINGOS.", StringComparison.Ordinal), tour.Host));
        var texts = _synthesizer.Requests.Select(r => r.Text).ToList();
        var story = texts.IndexOf("MOSTEIRO DE S. DOMINGOS.");
        Assert.True(story > 0, "the story was not read");
        Assert.Equal("You have arrived at Mosteiro de São Domingos", texts[story - 1]);
    }

    [Fact]
    public void WithoutNarrateNothingStartsByItself()
    {
        var tour = OnDescription(TourWithSpeech(firstState: 3), 0);

        tour.Host.Frames(10);

        Assert.Equal(SpeechState.Idle, Player(tour).State);
        Assert.Empty(_synthesizer.Requests);
    }

    [Fact]
    public void WithoutSpeechThereIsNoListenButtonAndTheMainButtonsTakeTheRow()
    {
        var tour = new Tour(firstState: 3, before: scene => SpeechServices.AddTo(scene, _folder, synthesizer: null, () => null));
        OnDescription(tour, 0);
        Canvas.ForceUpdateAll(tour.Scene);

        Assert.Empty(tour.Scene.FindAll<MemoryWalk.Flow.ListenControl>(includeInactive: true));
        Assert.Null(tour.Node("DescriptionPanel").FindDescendant("ListenButton"));
        var column = tour.Node("DescriptionPanel/Column").Rect().Rect;
        var quiz = tour.Node("DescriptionPanel/QuizButton").Rect().Rect;
        Assert.Equal(column.Width - 2 * Theme.Margin, quiz.Width, 1);
        Assert.Single(tour.Log.Warnings, w => w.StartsWith("espeak-ng is not installed", StringComparison.Ordinal));
    }
}
