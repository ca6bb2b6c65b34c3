using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Device;

/// <summary>
/// A short phrase said over a reading, as the control under the keyboard's ring is: the reading
/// is held, not lost, and goes on from the start of its sentence; what the visitor does meanwhile
/// acts on the held reading.
/// </summary>
public sealed class SpeechOverReadingTests : IDisposable
{
    /// <summary>Four sentences of 3 s each (sentence k begins at 3k s), made before any phrase, which lasts 1 s.</summary>
    private const string Story = "The brotherhood met at S. Domingos. It burned in 1755. D. José I rebuilt the square. Nothing there recalls them.";

    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-over-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly GatedSynthesizer _synthesizer = new(open: true);

    public void Dispose() => SettledFolder.Delete(_folder);

    private SilentAudioSink Sink(SpeechPlayer player) => (SilentAudioSink)player.sink;

    /// <summary>The story heard 4 s in (in its second sentence), and made whole; later texts are phrases of 1 s.</summary>
    private (SpeechPlayer Player, SpeechAnnouncer Announcer) ReadingInItsSecondSentence()
    {
        var player = SpeechServices.AddTo(_host.Scene, _folder, _synthesizer, () => null)!;
        _host.Frame();
        player.Press(Story);
        Assert.True(RealTime.WaitUntil(() => Directory.GetFiles(_folder, "speech-*.wav").Length == 1, _host), "the story was never made whole");
        _host.Seconds((float)(4 - Sink(player).Position));
        Assert.Equal((SpeechState.Playing, 1), (player.State, player.Sentence));
        _synthesizer.Seconds = 1;
        return (player, player.Node.GetComponent<SpeechAnnouncer>()!);
    }

    private void UntilSaid(SpeechPlayer player) =>
        Assert.True(RealTime.WaitUntil(() => player.Aside is null, _host), "the phrase was never said");

    [Fact]
    public void TheReadingGivesWayToThePhraseAndGoesOnFromTheStartOfItsSentence()
    {
        var (player, announcer) = ReadingInItsSecondSentence();

        Assert.True(announcer.SayOver("control", "Back 10 seconds, button", TextLanguage.English));

        // Held: still the story, in its sentence, while the phrase is what plays.
        Assert.Equal(("Back 10 seconds, button", Story, SpeechState.Playing, 1), (player.Aside, player.Text, player.State, player.Sentence));
        Assert.Equal("Back 10 seconds, button", announcer.Saying);
        Assert.True(RealTime.WaitUntil(() => player.Aside is null || Sink(player).Position > 0.5, _host));
        Assert.Equal(1, player.Sentence);
        UntilSaid(player);
        Assert.Equal((SpeechState.Playing, 1), (player.State, player.Sentence));
        Assert.InRange(Sink(player).Position, 3, 3.1);
        Assert.Equal("Back 10 seconds, button", _synthesizer.Requests.Last().Text);
        Assert.False(announcer.IsSpeaking);
        // The story plays on to its end.
        _host.Seconds(9.5f);
        Assert.Equal(SpeechState.Idle, player.State);
    }

    [Fact]
    public void ANewerPhraseReplacesTheOlderAndTheOlderIsNotKept()
    {
        var (player, announcer) = ReadingInItsSecondSentence();
        _synthesizer.Close();

        announcer.SayOver("control", "Pause, button", TextLanguage.English);
        Assert.True(RealTime.WaitUntil(() => _synthesizer.Requests.Any(r => r.Text == "Pause, button"), _host));
        announcer.SayOver("control", "Forward 10 seconds, button", TextLanguage.English);
        _synthesizer.Open();

        Assert.Equal("Forward 10 seconds, button", player.Aside);
        var heard = new List<string>();
        Assert.True(RealTime.WaitUntil(() =>
        {
            if (player.Aside is { } aside && Sink(player).Position > 0 && !heard.Contains(aside)) heard.Add(aside);
            return player.Aside is null;
        }, _host));
        Assert.Equal(["Forward 10 seconds, button"], heard);
        // Held where the first phrase found it, not where the second did.
        Assert.Equal(1, player.Sentence);
        Assert.InRange(Sink(player).Position, 3, 3.1);
        // The story and the phrase said are kept; the one called off leaves no file.
        Assert.True(RealTime.WaitUntil(() => _synthesizer.Cancelled == 1, _host));
        Assert.Equal(2, Directory.GetFiles(_folder, "speech-*.wav").Length);
        Assert.Null(new SpeechCache(_folder).Find(GatedSynthesizer.EnglishVoice, "Pause, button"));
    }

    [Theory]
    // From 4 s: 4.5 s on is 8.5 s, in the third sentence, and the reading goes on from just there.
    [InlineData(4.5, 2, 8.5)]
    [InlineData(-10, 0, 0)]
    public void ASkipWhileThePhraseIsSaidMovesFromWhereTheReadingWas(double seconds, int sentence, double goesOnAt)
    {
        var (player, announcer) = ReadingInItsSecondSentence();
        var at = Sink(player).Position;
        announcer.SayOver("control", "Forward 10 seconds, button", TextLanguage.English);
        _host.Frames(3);

        player.Skip(seconds);

        Assert.Equal(sentence, player.Sentence);
        Assert.Equal("Forward 10 seconds, button", player.Aside);
        UntilSaid(player);
        Assert.Equal((SpeechState.Playing, sentence), (player.State, player.Sentence));
        Assert.InRange(Sink(player).Position, Math.Max(0, at + seconds), goesOnAt + 0.1);
    }

    [Fact]
    public void APaceChangedWhileThePhraseIsSaidKeepsTheSentence()
    {
        var (player, announcer) = ReadingInItsSecondSentence();
        announcer.SayOver("control", "Faster, button", TextLanguage.English);
        _host.Frames(3);

        Assert.True(player.ChangeRate(1));

        Assert.Equal((1, "Faster, button"), (player.Sentence, player.Aside));
        Assert.True(RealTime.WaitUntil(() =>
        {
            Assert.Equal(1, player.Sentence);
            return player.Aside is null;
        }, _host), "the phrase was never said");
        // Made again at the new pace (1 s a sentence now), it goes on from its second sentence's start.
        Assert.True(RealTime.WaitUntil(() => player.State == SpeechState.Playing && Sink(player).Position >= 1, _host));
        Assert.Equal(1, player.Sentence);
        Assert.InRange(Sink(player).Position, 1, 1.1);
        Assert.Equal(180, _synthesizer.Rates.Last());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReadingPausedBeforeOrWhileThePhraseIsSaidStaysPaused(bool pausedBefore)
    {
        var (player, announcer) = ReadingInItsSecondSentence();
        if (pausedBefore) player.Press(Story);

        announcer.SayOver("control", "Pause, button", TextLanguage.English);
        _host.Frames(3);
        if (!pausedBefore) player.Press(Story);

        Assert.Equal(SpeechState.Paused, player.State);
        Assert.Equal("Pause, button", player.Aside);
        UntilSaid(player);
        var held = Sink(player).Position;
        _host.Seconds(2);
        Assert.Equal((SpeechState.Paused, 1), (player.State, player.Sentence));
        Assert.Equal(held, Sink(player).Position);
        Assert.InRange(held, 3, 3.01);

        player.Press(Story);
        _host.Seconds(1);
        Assert.Equal(SpeechState.Playing, player.State);
        Assert.InRange(Sink(player).Position, 4, 4.1);
    }

    [Fact]
    public void OtherPhrasesStillWaitForTheReadingEvenWhileOneIsSaidOverIt()
    {
        var (player, announcer) = ReadingInItsSecondSentence();
        Assert.False(announcer.Say("guidance", "Mosteiro de São Domingos, 120 metres, north", TextLanguage.English));

        announcer.SayOver("control", "Listen, button", TextLanguage.English);

        Assert.True(announcer.IsReading);
        Assert.False(announcer.Say("guidance", "Mosteiro de São Domingos, 120 metres, north", TextLanguage.English));
        Assert.Equal("Listen, button", player.Aside);
        UntilSaid(player);
        Assert.DoesNotContain(_synthesizer.Requests, r => r.Text.StartsWith("Mosteiro", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAReadingThePhraseIsSaidAsAnyOther()
    {
        var player = SpeechServices.AddTo(_host.Scene, _folder, _synthesizer, () => null)!;
        var announcer = player.Node.GetComponent<SpeechAnnouncer>()!;
        _host.Frame();

        Assert.True(announcer.SayOver("control", "Listen, button", TextLanguage.English));

        Assert.Null(player.Aside);
        Assert.Equal("Listen, button", player.Text);
        Assert.True(RealTime.WaitUntil(() => !announcer.IsSpeaking, _host));
        Assert.Equal(SpeechState.Idle, player.State);
    }

    [Fact]
    public void APhraseThatCannotBeMadeWarnsOnceAndTheReadingGoesOn()
    {
        var (player, announcer) = ReadingInItsSecondSentence();
        _synthesizer.Failure = new IOException("espeak-ng failed with exit code 1: no voice");

        announcer.SayOver("control", "Pause, button", TextLanguage.English);

        Assert.True(RealTime.WaitUntil(() => player.Aside is null, _host));
        Assert.Equal(["Could not read the text aloud: espeak-ng failed with exit code 1: no voice"], _host.Capture.Warnings.Skip(1));
        Assert.Equal((SpeechState.Playing, 1, Story), (player.State, player.Sentence, player.Text));
        Assert.InRange(Sink(player).Position, 3, 3.1);
        Assert.False(announcer.IsSpeaking);
    }

    [Fact]
    public void ThroughSpeechDispatcherNothingIsSaidOverAReading()
    {
        using var fake = new FakeSpeechDispatcher(line => line.EndsWith("\r\n.", StringComparison.Ordinal)
            ? ["225-1", "225 OK MESSAGE QUEUED", "701-1", "701-1", "701 BEGIN"]
            : FakeSpeechDispatcher.Usual(line));
        var player = SpeechServices.AddTo(_host.Scene, _folder, _synthesizer, () => null, fake.Socket)!;
        var announcer = player.Node.GetComponent<SpeechAnnouncer>()!;
        player.Press(Story);
        Assert.True(RealTime.WaitUntil(() => player.State == SpeechState.Playing, _host));

        // The daemon holds no message for another to go back to it: the story is left to it, unbroken.
        Assert.False(announcer.SayOver("control", "Pause, button", TextLanguage.English));

        Assert.Equal((null, Story, SpeechState.Playing), (player.Aside, player.Text, player.State));
        Assert.NotNull(player.dispatcher);
        Assert.False(announcer.IsSpeaking);
    }

    [Fact]
    public void StoppingTheReadingEndsThePhraseSaidOverIt()
    {
        var (player, announcer) = ReadingInItsSecondSentence();
        announcer.SayOver("control", "Back, button", TextLanguage.English);
        _host.Frames(3);

        player.Stop();
        _host.Frames(120);

        Assert.Equal((SpeechState.Idle, null, null), (player.State, player.Aside, player.Text));
        Assert.False(announcer.IsSpeaking);
    }
}
