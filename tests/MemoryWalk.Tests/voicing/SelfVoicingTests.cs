using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Tests;
using MemoryWalk.Settings;
using MemoryWalk.Tests.Scenes;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Tests.Voicing;

/// <summary>With narration on, what the tour says as the keyboard's ring moves and as screens open.</summary>
public sealed class SelfVoicingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-voicing-").FullName;
    private readonly GatedSynthesizer _synthesizer = new(open: true) { Seconds = 0.5 };

    public void Dispose() => SettledFolder.Delete(_folder);

    private Tour TourWithSpeech(int firstState, bool narrate = true, Action<Scene>? before = null) => new(firstState, narrate: narrate, before: scene =>
    {
        before?.Invoke(scene);
        DeviceServices.AddTo(scene, AppOptions.Locations.Default, grantLocation: false);
        scene.Services.Get(_ => new SettingsKeeper(null, new KeptSettings(), new KeptSettings { Narrate = narrate }));
        SpeechServices.AddTo(scene, _folder, _synthesizer, () => null);
    });

    /// <summary>Everything said until the tour falls quiet, in order.</summary>
    private List<string> Heard(Tour tour) => [.. HeardInVoices(tour).Select(r => r.Text)];

    /// <summary>Everything said until the tour falls quiet, in order, with the voice it was said in.</summary>
    private List<(string Text, string Voice)> HeardInVoices(Tour tour)
    {
        var announcer = tour.Scene.FindFirst<SpeechAnnouncer>()!;
        Assert.True(RealTime.WaitUntil(() => !announcer.IsSpeaking, tour.Host), "the tour never fell quiet");
        var heard = _synthesizer.Requests.ToList();
        _synthesizer.Requests.Clear();
        return heard;
    }

    /// <summary>Tabs through the front screen's ring once round, and what each step said.</summary>
    private List<string> TabRound(Tour tour)
    {
        var said = new List<string>();
        var count = tour.Scene.FindFirst<Platform.UI.EventSystem>()!.FocusOrder().Count;
        for (var i = 0; i < count; i++)
        {
            tour.Host.KeyTap(Key.Tab);
            tour.Host.Frame();
            said.AddRange(Heard(tour));
        }
        return said;
    }

    [Fact]
    public void AButtonSaysItsWordsAndKindAndTheTitleItsHeading()
    {
        var tour = TourWithSpeech(firstState: 0);
        Assert.Equal([IntroTexts.Load().Title], Heard(tour));

        Assert.Equal(["Português, botão", "English, button", "Settings, button", "Begin the walk, button"], TabRound(tour));
    }

    [Theory]
    [InlineData(TextLanguage.English)]
    [InlineData(TextLanguage.Portuguese)]
    public void EachLanguageButtonSaysItsLanguagesNameInThatLanguageWhateverTheToursIs(TextLanguage tourLanguage)
    {
        var tour = TourWithSpeech(firstState: 0, before: scene => scene.Services.Get(_ => new MemoryWalk.Language.TourLanguage(tourLanguage)));
        Heard(tour);

        tour.Host.KeyTap(Key.Tab);
        tour.Host.Frame();
        Assert.Equal([("Português, botão", GatedSynthesizer.PortugueseVoice)], HeardInVoices(tour));
        tour.Host.KeyTap(Key.Tab);
        tour.Host.Frame();
        Assert.Equal([("English, button", GatedSynthesizer.EnglishVoice)], HeardInVoices(tour));
    }

    [Fact]
    public void TheSettingsSayTheirSwitchesOnOrOffAndTheirChoicesChosenOrNot()
    {
        var tour = TourWithSpeech(firstState: 0);
        Heard(tour);
        tour.Click("TitlePanel/SettingsButton");
        Assert.Contains("Settings", Heard(tour));

        var said = TabRound(tour);

        Assert.Contains("Read each site’s story aloud as soon as it opens; on the map, say the way as I walk; say each screen and control as it comes, switch, on", said);
        Assert.Contains("The tour may use my position without asking, switch, off", said);
        Assert.Contains("From a simulated visitor, who walks with the arrow keys, option, chosen", said);
        Assert.Contains("From a GPS receiver, through gpsd, option, not chosen", said);
        Assert.Contains("Smaller text, button", said);
    }

    [Fact]
    public void AnEntryOfTheListSaysItsSiteAndWhetherItWasVisited()
    {
        var tour = TourWithSpeech(firstState: 3);
        Assert.Equal(["Choose a site"], Heard(tour));
        tour.Model.Sites.Single(l => l.name == "POÇO DOS NEGROS").wasVisited = true;
        tour.List.RefreshLocations();

        // Where Up and Down in the list put the ring.
        var events = tour.Scene.FindFirst<Platform.UI.EventSystem>()!;
        var said = new List<string>();
        foreach (var site in new[] { "MOSTEIRO DE S. DOMINGOS", "POÇO DOS NEGROS" })
        {
            events.Focus(tour.Entries.Single(e => e.Name == site).GetComponentInChildren<Platform.UI.Button>());
            tour.Host.Frame();
            said.AddRange(Heard(tour));
        }

        Assert.Equal(["Mosteiro de São Domingos, site, not visited", "Poço dos Negros, site, visited"], said);
    }

    [Theory]
    [InlineData(TextLanguage.English, "Zoom in, button", "Zoom out, button", "Back to the first view of the map, button")]
    [InlineData(TextLanguage.Portuguese, "Aproximar, botão", "Afastar, botão", "Voltar à vista inicial do mapa, botão")]
    public void TheMapsSignAndIconButtonsSayWhatTheyDo(TextLanguage language, string zoomIn, string zoomOut, string reset)
    {
        var tour = TourWithSpeech(firstState: 3, before: scene => scene.Services.Get(_ => new MemoryWalk.Language.TourLanguage(language)));
        tour.Click(tour.Entries[0]);
        Heard(tour);
        var events = tour.Scene.FindFirst<Platform.UI.EventSystem>()!;

        var said = new List<string>();
        foreach (var button in new[] { "ZoomInButton", "ZoomOutButton", "ResetButton" })
        {
            events.Focus(tour.Node("ZoomButtons/" + button).GetComponent<Platform.UI.Button>());
            tour.Host.Frame();
            said.AddRange(Heard(tour));
        }

        Assert.Equal([zoomIn, zoomOut, reset], said);
    }

    [Fact]
    public void ThePermissionPromptSaysItsButtons()
    {
        var tour = TourWithSpeech(firstState: 2);
        Heard(tour);
        tour.Click("Intro2Panel/ContinueButton");

        Assert.Contains("Don't allow, button", TabRound(tour));
    }

    [Theory]
    [InlineData(TextLanguage.English, "Map. | Walking to Mosteiro de São Domingos")]
    // "A caminho de" would need the name's article ("do Mosteiro", "da Rua"), which a name alone does not give.
    [InlineData(TextLanguage.Portuguese, "Mapa. | Destino: Mosteiro de São Domingos")]
    public void AScreenOpenedSaysItsHeadingAndTheMapItsTarget(TextLanguage language, string heading)
    {
        var tour = TourWithSpeech(firstState: 3, before: scene => scene.Services.Get(_ => new MemoryWalk.Language.TourLanguage(language)));
        Heard(tour);

        tour.Click(tour.Entries.Single(e => e.Name == "MOSTEIRO DE S. DOMINGOS"));

        // Read sentence by sentence, as every text is.
        Assert.Contains(heading, string.Join(" | ", Heard(tour)));
    }

    [Fact]
    public void WithoutNarrationNothingIsSaid()
    {
        var tour = TourWithSpeech(firstState: 0, narrate: false);

        TabRound(tour);

        Assert.Empty(Heard(tour));
    }
}
