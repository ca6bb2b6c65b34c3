using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Device;

/// <summary>Reading aloud through speech-dispatcher, a real one and ones that fail, with espeak-ng (a stand-in) to fall back on.</summary>
public sealed class SpeechDispatcherTests : IDisposable
{
    private const string Story = "The brotherhood of the Rosary met in the church of the monastery.";

    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-dispatched-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly GatedSynthesizer _synthesizer = new(open: true) { Seconds = 30 };

    public void Dispose() => SettledFolder.Delete(_folder);

    private SpeechPlayer Player(string socket)
    {
        var player = SpeechServices.AddTo(_host.Scene, _folder, _synthesizer, () => null, socket)!;
        _host.Frame();
        return player;
    }

    private void WaitFor(SpeechPlayer player, SpeechState state) =>
        Assert.True(RealTime.WaitUntil(() => player.State == state, _host), $"still {player.State}, never {state}");

    private IEnumerable<string> Warnings => _host.Capture.Warnings;

    [SpeechDispatcherFact]
    public void ARunningSpeechDispatcherReadsTheTextsInTheirLanguages()
    {
        using var server = new SpeechDispatcherServer();
        var player = Player(server.Socket);
        Assert.Contains($"Reading aloud through speech-dispatcher at {server.Socket}, in the voice, rate and volume chosen there.", _host.Capture.Infos);

        // Sent as SSML: marks and signs of its own in the text are read, not taken for markup.
        foreach (var (text, language) in new[] { (Story, TextLanguage.English), ("A irmandade de Nossa Senhora do Rosário reunia-se no convento.", TextLanguage.Portuguese), ("Quays & ships: \"negros de ganho\" <1755>. The end.", TextLanguage.English) })
        {
            player.Press(text, language);
            Assert.Equal(SpeechState.Synthesising, player.State);
            // Only the server's notice that the message ended brings the player back.
            WaitFor(player, SpeechState.Idle);
        }

        Assert.Empty(_synthesizer.Requests);
        Assert.Empty(Warnings);
    }

    [SpeechDispatcherFact]
    public void ASpeechDispatcherThatDiesLeavesTheNextReadingToEspeakNg()
    {
        using var server = new SpeechDispatcherServer();
        var player = Player(server.Socket);

        server.Kill();
        Assert.True(RealTime.WaitUntil(() => player.dispatcher is null, _host), "the lost connection went unseen");
        player.Press(Story);

        Assert.True(RealTime.WaitUntil(() => !_synthesizer.Requests.IsEmpty, _host));
        Assert.Equal([Story], _synthesizer.Requests.Select(r => r.Text));
        Assert.Single(Warnings, w => w.StartsWith("speech-dispatcher failed (the connection to it was lost): reading aloud with espeak-ng", StringComparison.Ordinal));
    }

    [Fact]
    public void OneThatDiesMidReadingHandsTheReadingToEspeakNg()
    {
        using var fake = new FakeSpeechDispatcher(line => line.EndsWith("\r\n.", StringComparison.Ordinal)
            ? ["225-1", "225 OK MESSAGE QUEUED", "701-1", "701-1", "701 BEGIN"]
            : line.StartsWith("STOP", StringComparison.Ordinal) ? null : FakeSpeechDispatcher.Usual(line));
        var player = Player(fake.Socket);
        player.Press(Story);
        WaitFor(player, SpeechState.Playing);

        fake.HangUp();
        Assert.True(RealTime.WaitUntil(() => !_synthesizer.Requests.IsEmpty, _host), "the reading did not go on through espeak-ng");

        Assert.Equal([Story], _synthesizer.Requests.Select(r => r.Text));
        WaitFor(player, SpeechState.Playing);
        Assert.Equal(Story, player.Text);
        Assert.Single(Warnings);
    }

    [Fact]
    public void OneThatDiesMidReadingHandsItToEspeakNgAtTheSentenceItHadReached()
    {
        const string story = "The brotherhood met at S. Domingos. It burned in 1755 & was rebuilt. Nothing there recalls them.";
        string? spoken = null;
        using var fake = new FakeSpeechDispatcher(line =>
        {
            if (!line.EndsWith("\r\n.", StringComparison.Ordinal)) return line.StartsWith("STOP", StringComparison.Ordinal) ? null : FakeSpeechDispatcher.Usual(line);
            spoken = line;
            return ["225-1", "225 OK MESSAGE QUEUED", "701-1", "701-1", "701 BEGIN", "700-1", "700-1", "700-0", "700 INDEX MARK", "700-1", "700-1", "700-1", "700 INDEX MARK"];
        });
        var player = Player(fake.Socket);
        player.Press(story);
        Assert.True(RealTime.WaitUntil(() => player.Sentence == 1, _host), "the marks went unseen");

        Assert.Equal("<speak><mark name=\"0\"/>The brotherhood met at S. Domingos. <mark name=\"1\"/>It burned in 1755 &amp; was rebuilt. <mark name=\"2\"/>Nothing there recalls them.</speak>\r\n.", spoken);
        fake.HangUp();

        // Each of the stand-in's sentences lasts 30 s: the second begins 30 s in.
        Assert.True(RealTime.WaitUntil(() => player.State == SpeechState.Playing && player.dispatcher is null, _host), "the reading did not go on through espeak-ng");
        Assert.Equal(1, player.Sentence);
        Assert.InRange(player.sink.Position, 30, 30.5);
        Assert.Equal(story, player.Text);
        Assert.Single(Warnings);
    }

    [Fact]
    public void OneThatRefusesTheVoiceIsLeftForEspeakNg()
    {
        using var fake = new FakeSpeechDispatcher(line => line == "SET SELF LANGUAGE pt" ? ["410 ERR LANGUAGE NOT SUPPORTED"] : FakeSpeechDispatcher.Usual(line));
        var player = Player(fake.Socket);
        const string portuguese = "A irmandade de Nossa Senhora do Rosário reunia-se no convento.";

        player.Press(portuguese, TextLanguage.Portuguese);

        Assert.True(RealTime.WaitUntil(() => !_synthesizer.Requests.IsEmpty, _host));
        Assert.Equal((portuguese, GatedSynthesizer.PortugueseVoice), _synthesizer.Requests.Single());
        WaitFor(player, SpeechState.Playing);
        Assert.Null(player.dispatcher);
        Assert.Single(Warnings, w => w.Contains("refused \"SET SELF LANGUAGE pt\": 410 ERR LANGUAGE NOT SUPPORTED", StringComparison.Ordinal));
    }

    [Fact]
    public void OneThatDoesNotAnswerAtStartIsPassedOverWithOneWarning()
    {
        using var fake = new FakeSpeechDispatcher(_ => []);

        var player = Player(fake.Socket);

        Assert.Null(player.dispatcher);
        Assert.Single(Warnings, w => w.StartsWith($"speech-dispatcher at {fake.Socket} did not answer", StringComparison.Ordinal));
        Assert.Contains("Reading aloud with espeak-ng.", _host.Capture.Infos);
        player.Press(Story);
        Assert.True(RealTime.WaitUntil(() => !_synthesizer.Requests.IsEmpty, _host));
    }

    [Fact]
    public void WithoutSpeechDispatcherEspeakNgReadsAndSaysSoOnce()
    {
        var player = Player(Path.Combine(_folder, "no-such.sock"));

        Assert.Null(player.dispatcher);
        Assert.Empty(Warnings);
        Assert.Single(_host.Capture.Infos, i => i.StartsWith("Reading aloud", StringComparison.Ordinal));
    }
}
