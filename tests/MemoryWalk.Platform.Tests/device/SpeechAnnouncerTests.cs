using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Device;

/// <summary>Short phrases of different kinds through one player: one waiting of each kind at most, and never over a reading.</summary>
public sealed class SpeechAnnouncerTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-announcer-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly GatedSynthesizer _synthesizer = new(open: true) { Seconds = 1 };

    public void Dispose() => SettledFolder.Delete(_folder);

    private (SpeechPlayer Player, SpeechAnnouncer Announcer) Speech()
    {
        var player = SpeechServices.AddTo(_host.Scene, _folder, _synthesizer, () => null)!;
        _host.Frame();
        return (player, player.Node.GetComponent<SpeechAnnouncer>()!);
    }

    /// <summary>Each phrase the player gets to the end of, in order.</summary>
    private List<string> HeardUntilQuiet(SpeechAnnouncer announcer, SpeechPlayer player)
    {
        var heard = new List<string>();
        Assert.True(RealTime.WaitUntil(() =>
        {
            if (player.State == SpeechState.Playing && announcer.Saying is { } saying && (heard.Count == 0 || heard[^1] != saying)) heard.Add(saying);
            return !announcer.IsSpeaking;
        }, _host));
        return heard;
    }

    [Fact]
    public void ANewPhraseReplacesTheOneOfItsKindAndWaitsForAnotherKind()
    {
        var (player, announcer) = Speech();

        Assert.True(announcer.Say("heading", "Choose a site", TextLanguage.English));
        Assert.True(announcer.Say("control", "Back, button", TextLanguage.English));
        Assert.True(announcer.Say("control", "Home, button", TextLanguage.English));
        Assert.True(announcer.Say("control", "Sites, button", TextLanguage.English));
        Assert.True(announcer.Say("heading", "Map", TextLanguage.English));

        // The heading being made was replaced by the newer; of the controls only the last waited.
        Assert.Equal(["Map", "Sites, button"], HeardUntilQuiet(announcer, player));
    }

    [Fact]
    public void NothingIsSaidOverAReadingAndAReadingSendsTheWaitingAway()
    {
        var (player, announcer) = Speech();
        announcer.Say("heading", "Mosteiro de S. Domingos", TextLanguage.English);
        announcer.Say("control", "Listen, button", TextLanguage.English);

        _synthesizer.Seconds = 30;
        player.Press("The story of the site.");
        _host.Frame();

        Assert.True(announcer.IsReading);
        Assert.False(announcer.IsSpeaking);
        Assert.False(announcer.Say("control", "Answer the quiz, button", TextLanguage.English));
        Assert.True(RealTime.WaitUntil(() => player.State == SpeechState.Playing, _host));
        Assert.Equal("The story of the site.", player.Text);
    }

    [Fact]
    public void TheSamePhraseTwiceIsSaidAgainNotPaused()
    {
        var (player, announcer) = Speech();
        announcer.Say("guidance", "Mosteiro de S. Domingos, 120 metres, north", TextLanguage.English);
        Assert.True(RealTime.WaitUntil(() => player.State == SpeechState.Playing, _host));

        announcer.Say("guidance", "Mosteiro de S. Domingos, 120 metres, north", TextLanguage.English);

        // Said again: from the kept file at once, or made anew if the first was not whole yet.
        Assert.NotEqual(SpeechState.Paused, player.State);
        Assert.Equal("Mosteiro de S. Domingos, 120 metres, north", announcer.Saying);
        Assert.True(RealTime.WaitUntil(() => player.State == SpeechState.Playing, _host));
    }
}
