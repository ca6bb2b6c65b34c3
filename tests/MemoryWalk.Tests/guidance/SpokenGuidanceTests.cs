using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Tests;
using MemoryWalk.Tests.Scenes;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Tests.Guidance;

/// <summary>The map screen's guidance in the tour, with speech made by a stand-in synthesiser and no audio device.</summary>
[Collection(SpeechRequests.Name)]
public sealed class SpokenGuidanceTests : IDisposable
{
    private const string Site = "MOSTEIRO DE S. DOMINGOS";

    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-guidance-").FullName;
    private readonly GatedSynthesizer _synthesizer = new(open: true) { Seconds = 1 };

    public void Dispose() => SettledFolder.Delete(_folder);

    private Tour OnMap(string location, bool narrate)
    {
        var tour = new Tour(firstState: 3, narrate: narrate, before: scene =>
        {
            DeviceServices.AddTo(scene, AppOptions.Locations.Parse(location), grantLocation: true);
            SpeechServices.AddTo(scene, _folder, _synthesizer, () => null);
        });
        tour.Click(tour.Entries.Single(e => e.Name == Site));
        Assert.Equal(4, tour.States.state);
        return tour;
    }

    private static List<string> Said(Tour tour) => [.. tour.Log.Infos.Where(l => l.StartsWith("Said: ", StringComparison.Ordinal)).Select(l => l["Said: ".Length..])];

    [Fact]
    public void WithNarrationTheWalkIsGuidedAndTheArrivalAnnouncedBeforeTheStory()
    {
        var tour = OnMap("gpx:" + GuidanceScheduleTests.WalkFile, narrate: true);
        tour.Host.Step = 0.1f;

        for (var i = 0; i < 2400 && tour.States.state == 4; i++) tour.Host.Frame();

        Assert.Equal(5, tour.States.state);
        // The first fix has no way walked yet: the compass. Then the clock face of the walk north on
        // a street east of the site (it drifts to 11 o'clock), the turn west that puts it ahead, and the arrival.
        Assert.Equal(
        [
            "Mosteiro de São Domingos, 310 metres, north",
            "Mosteiro de São Domingos, 250 metres, at 12 o'clock",
            "Mosteiro de São Domingos, 200 metres, at 11 o'clock",
            "Mosteiro de São Domingos, 130 metres, at 11 o'clock",
            "Mosteiro de São Domingos, 94 metres, at 11 o'clock",
            "Mosteiro de São Domingos, 48 metres, at 12 o'clock",
            "You have arrived at Mosteiro de São Domingos",
        ], Said(tour));
        // The "o" of "o'clock" is no reason for the Portuguese voice: the phrases are English.
        Assert.All(_synthesizer.Requests.Where(r => r.Text.Contains("o'clock", StringComparison.Ordinal)), r => Assert.Equal(GatedSynthesizer.EnglishVoice, r.Voice));
        Assert.Contains(_synthesizer.Requests, r => r.Text.Contains("o'clock", StringComparison.Ordinal));
        // The story is read sentence by sentence, the site's name first.
        Assert.True(RealTime.WaitUntil(() => _synthesizer.Requests.Any(r => r.Text == Site + "."), tour.Host), "the story was never read");
        var texts = _synthesizer.Requests.Select(r => r.Text).ToList();
        Assert.True(texts.IndexOf("You have arrived at Mosteiro de São Domingos") < texts.IndexOf(Site + "."), "the story started before the arrival was said");
    }

    [Fact]
    public void TheGKeyAndTheGuideButtonSayTheWayWithoutNarrationToo()
    {
        // 200 m south of the site, standing: no way walked, so the compass.
        var tour = OnMap("fixed:38.713033,-9.138517", narrate: false);
        tour.Host.Seconds(1.5f);
        Assert.Empty(_synthesizer.Requests);

        tour.Host.KeyTap(Key.G);
        tour.Host.Frame();
        Assert.True(RealTime.WaitUntil(() => !_synthesizer.Requests.IsEmpty, tour.Host));
        Assert.Equal("Mosteiro de São Domingos, 200 metres, north", _synthesizer.Requests.Last().Text);

        var announcer = tour.Scene.FindFirst<SpeechAnnouncer>()!;
        Assert.True(RealTime.WaitUntil(() => !announcer.IsSpeaking, tour.Host));
        tour.Click("Target Distance/GuideButton");
        // Said before, it plays from the cache.
        Assert.Equal("Mosteiro de São Domingos, 200 metres, north", announcer.Saying);
        Assert.Empty(Said(tour));
    }

    [Fact]
    public void NothingIsSaidOverAStoryTheVisitorIsReading()
    {
        var tour = OnMap("fixed:38.713033,-9.138517", narrate: true);
        var announcer = tour.Scene.FindFirst<SpeechAnnouncer>()!;
        var player = tour.Scene.FindFirst<SpeechPlayer>()!;
        _synthesizer.Seconds = 60;
        var before = _synthesizer.Requests.Count;
        player.Press("A story the visitor asked for.");

        tour.Host.KeyTap(Key.G);
        tour.Host.Seconds(2);

        Assert.True(announcer.IsReading);
        Assert.Empty(Said(tour));
        Assert.Equal(["A story the visitor asked for."], _synthesizer.Requests.Skip(before).Select(r => r.Text));
    }
}
