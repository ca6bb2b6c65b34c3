using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.IO;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Device;

/// <summary>The player with no audio device, as on a server: it keeps the states of a real reading.</summary>
public sealed class SpeechPlayerTests : IDisposable
{
    private const string Story = "The brotherhood of the Rosary met in the church of the monastery.";

    /// <summary>Four sentences: each is read as a reading of its own, of <see cref="GatedSynthesizer.Seconds"/> (3 s), so sentence k begins at 3k s.</summary>
    private const string FourSentences = "The brotherhood met at S. Domingos. It burned in 1755. D. José I rebuilt the square. Nothing there recalls them.";

    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-player-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly GatedSynthesizer _synthesizer = new();

    public void Dispose() => SettledFolder.Delete(_folder);

    private SpeechPlayer Player(ISpeechSynthesizer? synthesizer = null)
    {
        var player = SpeechServices.AddTo(_host.Scene, _folder, synthesizer ?? _synthesizer, () => null)!;
        _host.Frame();
        return player;
    }

    private SilentAudioSink Sink(SpeechPlayer player) => (SilentAudioSink)player.sink;

    private void WaitFor(SpeechPlayer player, SpeechState state) =>
        Assert.True(RealTime.WaitUntil(() => player.State == state, _host), $"still {player.State}, never {state}");

    /// <summary>A reading plays from its first samples; it is kept once the synthesiser has made all of it.</summary>
    private void WaitForKept(int readings = 1) =>
        Assert.True(RealTime.WaitUntil(() => Directory.GetFiles(_folder, "speech-*.wav").Length == readings, _host), "the reading was never kept");

    [Fact]
    public void PressesStartPauseAndResumeAReadingThatEndsByItself()
    {
        var player = Player();

        player.Press(Story);
        Assert.Equal(SpeechState.Synthesising, player.State);
        _host.Frames(30);
        Assert.Equal(SpeechState.Synthesising, player.State);

        _synthesizer.Open();
        WaitFor(player, SpeechState.Playing);
        _host.Seconds(1);
        player.Press(Story);
        Assert.Equal(SpeechState.Paused, player.State);

        var heard = Sink(player).Position;
        _host.Seconds(10);
        Assert.Equal(SpeechState.Paused, player.State);
        Assert.Equal(heard, Sink(player).Position);

        player.Press(Story);
        Assert.Equal(SpeechState.Playing, player.State);
        _host.Seconds(1.9f);
        Assert.Equal(SpeechState.Playing, player.State);
        _host.Seconds(0.2f);
        Assert.Equal(SpeechState.Idle, player.State);
        Assert.Null(player.Text);
    }

    [Fact]
    public void SkippingGoesBackAndOnWithinTheReadingPausedOrNot()
    {
        _synthesizer.Seconds = 30;
        var player = Player();
        _synthesizer.Open();
        player.Press(Story);
        WaitFor(player, SpeechState.Playing);
        Assert.True(RealTime.WaitUntil(() => player.State == SpeechState.Playing && Sink(player).Position >= 12, _host));
        var at = Sink(player).Position;

        player.Skip(-10);
        Assert.Equal(at - 10, Sink(player).Position, 3);
        player.Press(Story);
        player.Skip(10);
        Assert.Equal(SpeechState.Paused, player.State);
        Assert.Equal(at, Sink(player).Position, 3);
        player.Skip(-60);
        Assert.Equal(0, Sink(player).Position);

        player.Press(Story);
        player.Skip(60);
        _host.Frame();
        Assert.Equal(SpeechState.Idle, player.State);
    }

    [Fact]
    public void AFasterPaceStartsTheReadingAgainFromTheSamePlaceInTheText()
    {
        _synthesizer.Seconds = 30;
        var player = Player();
        _synthesizer.Open();
        player.Press(Story);
        Assert.True(RealTime.WaitUntil(() => player.State == SpeechState.Playing && Sink(player).Position >= 12, _host));
        var at = Sink(player).Position;

        Assert.True(player.ChangeRate(1));

        // The synthesiser is started on the reading's worker.
        RealTime.WaitUntil(() => _synthesizer.Rates.Count >= 2);
        Assert.Equal([160, 180], _synthesizer.Rates);
        Assert.True(RealTime.WaitUntil(() => player.State == SpeechState.Playing && Sink(player).Position > 1, _host), "the reading did not go on");
        Assert.InRange(Sink(player).Position, at * 160 / 180, at * 160 / 180 + 0.5);
        Assert.Equal(Story, player.Text);
    }

    [Fact]
    public void TheSentenceHeardFollowsTheReadingItsSkipsAndAChangeOfPace()
    {
        _synthesizer.Open();
        var player = Player();

        player.Press(FourSentences);
        Assert.Equal(-1, player.Sentence);
        WaitFor(player, SpeechState.Playing);
        WaitForKept();
        _host.Frame();
        Assert.Equal(["The brotherhood met at S. Domingos.", "It burned in 1755.", "D. José I rebuilt the square.", "Nothing there recalls them."], player.Sentences.Select(s => s.Words));
        Assert.Equal(0, player.Sentence);
        _host.Seconds(4);
        Assert.Equal(1, player.Sentence);

        player.Skip(4.5);
        _host.Frame();
        Assert.Equal(2, player.Sentence);
        player.Press(FourSentences);
        player.Skip(-10);
        _host.Frame();
        Assert.Equal((SpeechState.Paused, 0), (player.State, player.Sentence));
        player.Press(FourSentences);
        player.Skip(7);
        _host.Frame();
        Assert.Equal(2, player.Sentence);

        // Started again at the new pace, the reading goes on one second into the third sentence, which stays marked meanwhile.
        var at = Sink(player).Position;
        Assert.True(player.ChangeRate(1));
        Assert.Equal(2, player.Sentence);
        Assert.True(RealTime.WaitUntil(() =>
        {
            Assert.Equal(2, player.Sentence);
            return player.State == SpeechState.Playing && Sink(player).Position > 6;
        }, _host), "the reading did not go on");
        Assert.InRange(Sink(player).Position, 6 + (at - 6) * 160 / 180, 6 + (at - 6) * 160 / 180 + 0.5);

        player.Stop();
        Assert.Equal(-1, player.Sentence);
        Assert.Empty(player.Sentences);
    }

    [Fact]
    public void AReadingKeptInTheCacheKeepsWhereItsSentencesBegin()
    {
        _synthesizer.Open();
        var player = Player();
        player.Press(FourSentences);
        WaitFor(player, SpeechState.Playing);
        WaitForKept();
        player.Stop();

        var kept = Assert.Single(Directory.GetFiles(_folder, "speech-*.wav"));
        var frame = 3 * TestWav.SampleRate;
        Assert.Equal([0, frame, 2 * frame, 3 * frame], WavCues.Read(File.ReadAllBytes(kept)) ?? []);
        player.Press(FourSentences);
        Assert.Equal(SpeechState.Playing, player.State);
        // A skip goes as far as the file has been read.
        Assert.True(RealTime.WaitUntil(() =>
        {
            player.Skip(10);
            return player.Sentence == 3;
        }, _host));
        Assert.Equal(4, _synthesizer.Requests.Count);
    }

    [Fact]
    public void AReadingKeptBeforeSentencesWereMarkedIsMadeAnew()
    {
        var player = Player();
        var words = string.Join(" ", SpeechSentences.Of(FourSentences).Select(s => s.Words));
        var old = Path.Combine(_folder, SpeechCache.FileName(GatedSynthesizer.EnglishVoice, words));
        TestWav.Write(old, 12);

        player.Press(FourSentences);

        Assert.Equal(SpeechState.Synthesising, player.State);
        _synthesizer.Open();
        WaitFor(player, SpeechState.Playing);
        Assert.True(RealTime.WaitUntil(() => File.Exists(old) && WavCues.Read(File.ReadAllBytes(old)) is { Length: 4 }, _host), "the reading was not kept anew with its sentences");
        Assert.Equal(4, _synthesizer.Requests.Count);
    }

    [Fact]
    public void ThePaceStaysWithinItsBounds()
    {
        var player = Player();

        Assert.True(player.ChangeRate(8));
        Assert.Equal(EspeakSynthesizer.MaxWordsPerMinute, player.wordsPerMinute);
        Assert.False(player.ChangeRate(1));
        Assert.True(player.ChangeRate(-100));
        Assert.Equal(EspeakSynthesizer.MinWordsPerMinute, player.wordsPerMinute);
        Assert.False(player.ChangeRate(-1));
    }

    [Fact]
    public void ASkipMovesWhereTheDeviceIsFedFrom()
    {
        var clip = new SpeechClip(new WavHeader(TestWav.SampleRate, 1, 16, 0));
        clip.Append(new byte[clip.Format.BytesPerSecond * 20]);
        var buffer = new byte[clip.Format.BytesPerSecond * 5];
        clip.Take(buffer);

        clip.Seek(10);
        Assert.Equal(5 * clip.Format.BytesPerSecond, clip.Available);
        clip.Seek(-30);
        Assert.Equal(20 * clip.Format.BytesPerSecond, clip.Available);
        clip.Seek(25);
        Assert.Equal(0, clip.Available);
    }

    [Fact]
    public void APressWhileTheSpeechIsBeingMadeCallsItOff()
    {
        var player = Player();

        player.Press(Story);
        player.Press(Story);

        Assert.Equal(SpeechState.Idle, player.State);
        // Called off before it began, or while it waited.
        RealTime.Pass(0.2, _host);
        Assert.Equal(_synthesizer.Requests.Count, _synthesizer.Cancelled);
        _synthesizer.Open();
        RealTime.Pass(0.2, _host);
        Assert.Equal(SpeechState.Idle, player.State);
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void ATextReadBeforeStartsAtOnceWithoutBeingMadeAgain()
    {
        var player = Player();
        _synthesizer.Open();
        player.Press(Story);
        WaitFor(player, SpeechState.Playing);
        WaitForKept();
        player.Stop();

        player.Press(Story);

        Assert.Equal(SpeechState.Playing, player.State);
        Assert.Single(_synthesizer.Requests);
    }

    [Fact]
    public void AnotherTextReplacesTheOneBeingRead()
    {
        var player = Player();
        _synthesizer.Open();
        player.Press(Story);
        WaitFor(player, SpeechState.Playing);

        player.Press("A second story, of the quays.");

        Assert.Equal("A second story, of the quays.", player.Text);
        WaitFor(player, SpeechState.Playing);
        Assert.Equal(["A second story, of the quays."], _synthesizer.Requests.Skip(1).Select(r => r.Text));
        Assert.InRange(Sink(player).Position, 0, 0.1);
    }

    [Theory]
    [InlineData("A irmandade do Rosário reunia-se na igreja do mosteiro, que foi destruída.", TextLanguage.Portuguese, GatedSynthesizer.PortugueseVoice)]
    [InlineData("The brotherhood of the Rosary met in the church of the monastery.", TextLanguage.English, GatedSynthesizer.EnglishVoice)]
    [InlineData("<b>Rua dos Douradores</b> keeps the name of the gilders.", TextLanguage.English, GatedSynthesizer.EnglishVoice)]
    // The language is the content's word for it, never guessed from the text: a site's name alone is Portuguese when the tour is.
    [InlineData("MOSTEIRO DE S. DOMINGOS", TextLanguage.Portuguese, GatedSynthesizer.PortugueseVoice)]
    public void EachTextIsReadInTheVoiceOfTheLanguageItIsGivenInWithoutItsMarkup(string text, TextLanguage language, string voice)
    {
        var player = Player();

        player.Press(text, language);

        Assert.True(RealTime.WaitUntil(() => !_synthesizer.Requests.IsEmpty));
        Assert.Equal((SpeechText.Plain(text), voice), _synthesizer.Requests.Single());
    }

    [Fact]
    public void AFailedSynthesisWarnsOnceAndLeavesThePlayerIdle()
    {
        _synthesizer.Failure = new IOException("espeak-ng failed with exit code 1: no voice");
        _synthesizer.Open();
        var player = Player();

        player.Press(Story);
        WaitFor(player, SpeechState.Idle);

        Assert.Equal(["Could not read the text aloud: espeak-ng failed with exit code 1: no voice"], _host.Capture.Warnings.Skip(1));
    }

    [Fact]
    public void ADamagedFileInTheCacheIsMadeAnew()
    {
        var player = Player();
        var cached = Path.Combine(_folder, SpeechCache.FileName(GatedSynthesizer.EnglishVoice, Story));
        File.WriteAllText(cached, "not a wav");

        player.Press(Story);

        Assert.Equal(SpeechState.Synthesising, player.State);
        Assert.False(File.Exists(cached));
        _synthesizer.Open();
        WaitFor(player, SpeechState.Playing);
        WaitForKept();
        Assert.Single(_synthesizer.Requests);
    }

    [Fact]
    public void AReadingPlaysFromItsFirstSamplesAndOneCalledOffWhilePlayingIsNotKept()
    {
        var synthesizer = new TrickleSynthesizer();
        var player = Player(synthesizer);

        player.Press(Story);
        WaitFor(player, SpeechState.Playing);
        Assert.False(synthesizer.Finished);
        player.Stop();

        Assert.True(RealTime.WaitUntil(() => synthesizer.Disposed), "the synthesis went on");
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void AReadingCutShortPlaysWhatCameAndWarnsThatItIsNotKept()
    {
        _synthesizer.CutShortAt = 30_000;
        _synthesizer.Open();
        var player = Player();

        player.Press(Story);
        WaitFor(player, SpeechState.Playing);
        Assert.True(RealTime.WaitUntil(() => _host.Capture.Warnings.Count() == 2, _host));

        Assert.StartsWith("The reading is not kept for next time: the synthesiser gave 29956 of the", _host.Capture.Warnings.Last());
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void WithoutAnAudioDeviceOneWarningAtTheFirstReadingSaysNothingWillBeHeard()
    {
        var player = Player();
        _host.Frames(3);

        Assert.False(player.sink.IsHeard);
        // A run that reads nothing aloud is not warned.
        Assert.Empty(_host.Capture.Warnings);
        player.Press(Story);
        player.Press(Story);
        player.Press(Story);
        Assert.Equal(["No audio device: the Listen control works, but nothing will be heard."], _host.Capture.Warnings);
    }

    [Fact]
    public void WithoutASynthesiserThereIsNoPlayerAndOneWarningSaysWhy()
    {
        var opened = false;
        var player = SpeechServices.AddTo(_host.Scene, _folder, EspeakSynthesizer.Find(searchPath: _folder), () => { opened = true; return null; });

        Assert.Null(player);
        Assert.False(opened);
        Assert.Null(_host.Scene.FindFirst<SpeechPlayer>());
        var warning = Assert.Single(_host.Capture.Warnings);
        Assert.StartsWith("espeak-ng is not installed", warning);
    }

    [Fact]
    public void WithRealSpeechASecondReadingStartsFromTheCache()
    {
        var player = Player(EspeakSynthesizerTests.Espeak);

        player.Press(Story);
        Assert.Equal(SpeechState.Synthesising, player.State);
        WaitFor(player, SpeechState.Playing);
        WaitForKept();
        player.Stop();
        player.Press(Story);

        Assert.Equal(SpeechState.Playing, player.State);
        Assert.Single(Directory.GetFiles(_folder, "speech-*.wav"));
    }

    /// <summary>A synthesiser that gives the first second of its reading at once and the rest only when told, which no test does.</summary>
    private sealed class TrickleSynthesizer : ISpeechSynthesizer
    {
        public bool Finished { get; private set; }

        public bool Disposed { get; private set; }

        public string VoiceFor(TextLanguage language) => GatedSynthesizer.EnglishVoice;

        public Stream Speak(string text, string voice, int wordsPerMinute = EspeakSynthesizer.WordsPerMinute) => new Output(this, TestWav.Bytes(5));

        private sealed class Output(TrickleSynthesizer owner, byte[] wav) : MemoryStream(wav[..(44 + TestWav.SampleRate * 2)])
        {
            public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
            {
                var read = await base.ReadAsync(buffer, cancellationToken);
                if (read > 0) return read;
                // The rest never comes: the synthesiser is still at work.
                await Task.Delay(Timeout.Infinite, cancellationToken);
                owner.Finished = true;
                return 0;
            }

            protected override void Dispose(bool disposing)
            {
                owner.Disposed = true;
                base.Dispose(disposing);
            }
        }
    }
}
