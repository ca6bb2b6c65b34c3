using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Tests;
using MemoryWalk.Platform.UI;
using MemoryWalk.Tests.Scenes;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Tests.Flow;

/// <summary>
/// The description's story while it is read aloud, with no audio device: each sentence of the
/// stand-in synthesiser lasts 3 s, so sentence k is heard from 3k s on.
/// </summary>
public sealed class ReadAlongTests : IDisposable
{
    private const double SentenceSeconds = 3;

    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-read-along-").FullName;
    private readonly GatedSynthesizer _synthesizer = new(open: true) { Seconds = SentenceSeconds };

    public void Dispose() => SettledFolder.Delete(_folder);

    /// <summary>The Mosteiro de S. Domingos's story, read from its first sounds, every sentence made.</summary>
    private Tour Reading(float textScale = 1)
    {
        var tour = new Tour(firstState: 3, before: scene =>
        {
            scene.Screen.TextScale = textScale;
            SpeechServices.AddTo(scene, _folder, _synthesizer, () => null);
        });
        var site = tour.Model.Sites[4];
        tour.List.OnLocationClicked(site);
        tour.States.OpenDescription(site.name);
        tour.Host.Frame();
        tour.Click("DescriptionPanel/ListenButton");
        Assert.True(RealTime.WaitUntil(() => Player(tour).State == SpeechState.Playing && Directory.GetFiles(_folder, "speech-*.wav").Length == 1, tour.Host), "the reading was never made");
        return tour;
    }

    private static SpeechPlayer Player(Tour tour) => tour.Scene.FindFirst<SpeechPlayer>()!;

    private static RichLabel Story(Tour tour) => Tour.LabelOf(tour.Node("DescriptionPanel/DescriptionText"));

    private static RichLabel Title(Tour tour) => Tour.LabelOf(tour.Node("DescriptionPanel/Title"));

    private static ScrollView Scroll(Tour tour) => tour.Node("DescriptionPanel/Scroll View").GetComponent<ScrollView>()!;

    /// <summary>Goes <paramref name="into"/> seconds into sentence <paramref name="sentence"/>; the mark and the scroll follow by the next frame's layout.</summary>
    private static void HearSentence(Tour tour, int sentence, double into = 1)
    {
        var sink = Player(tour).sink;
        // A reading from the cache can be skipped as far as its file has been read.
        Assert.True(RealTime.WaitUntil(() =>
        {
            sink.Skip(sentence * SentenceSeconds + into - sink.Position);
            return Player(tour).Sentence == sentence;
        }, tour.Host));
        tour.Host.Frames(2);
        Canvas.ForceUpdateAll(tour.Scene);
    }

    /// <summary>The marked text, as the story label shows it.</summary>
    private static string Marked(RichLabel label) => label.Mark is { } m ? SpeechText.Shown(label.Text)[m.Start..m.End] : "";

    /// <summary>The marked lines from <paramref name="first"/> to <paramref name="last"/> (from the end) are in the story's view.</summary>
    private static bool InView(Tour tour, RichLabel label, int first = 0, int last = 1)
    {
        var lines = label.MarkedLines();
        var view = Scroll(tour).Node.Rect().Rect;
        return lines.Count > 0 && lines[first].Y >= view.Y - 0.5f && lines[^last].Bottom <= view.Bottom + 0.5f;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(Screen.MaxTextScale)]
    public void EachSentenceHeardIsMarkedAndScrolledIntoView(float textScale)
    {
        var tour = Reading(textScale);
        var player = Player(tour);
        var shown = SpeechText.Shown(player.Text!);
        tour.Host.Frames(2);

        // The site's name is read first, in the title.
        Assert.Equal("MOSTEIRO DE S. DOMINGOS", Marked(Title(tour)));
        Assert.Null(Story(tour).Mark);
        var view = Scroll(tour).Node.Rect().Rect.Height;
        var tall = 0;
        for (var k = 1; k < player.Sentences.Count; k++)
        {
            HearSentence(tour, k, into: 0.1);

            var sentence = player.Sentences[k];
            Assert.Equal(shown[sentence.Start..sentence.End], Marked(Story(tour)));
            Assert.Null(Title(tour).Mark);
            var lines = Story(tour).MarkedLines();
            if (lines[^1].Bottom - lines[0].Y < view / 2)
            {
                Assert.True(InView(tour, Story(tour)), $"sentence {k} is out of view at text scale {textScale}");
                continue;
            }
            // Of a sentence too tall to show whole with room around it, the line being read: the first as it begins, the last as it ends.
            tall++;
            Assert.True(InView(tour, Story(tour), last: lines.Count), $"the start of sentence {k} is out of view at text scale {textScale}");
            HearSentence(tour, k, into: SentenceSeconds - 0.1);
            Assert.True(InView(tour, Story(tour), first: lines.Count - 1), $"the end of sentence {k} is out of view at text scale {textScale}");
        }
        if (textScale > 1) Assert.True(tall > 0, "no sentence was taller than the view");
        Assert.True(Scroll(tour).ScrollOffset > 0, "the story never scrolled");
    }

    [Fact]
    public void AVisitorWhoScrollsIsLeftToItUntilTheNextSentence()
    {
        var tour = Reading();
        HearSentence(tour, 6);
        Assert.True(InView(tour, Story(tour)));

        tour.Wheel(Scroll(tour).Node, 10);
        var scrolled = Scroll(tour).ScrollOffset;
        tour.Host.Seconds(1.5f);
        Canvas.ForceUpdateAll(tour.Scene);

        Assert.Equal(scrolled, Scroll(tour).ScrollOffset);
        Assert.False(InView(tour, Story(tour)));
        HearSentence(tour, 7);
        Assert.True(InView(tour, Story(tour)), "following did not resume at the next sentence");
    }

    [Fact]
    public void APausedReadingKeepsItsMarkAndOneThatEndsOrStopsLosesIt()
    {
        var tour = Reading();
        HearSentence(tour, 2);
        var marked = Marked(Story(tour));

        tour.Click("DescriptionPanel/ListenButton");
        tour.Host.Seconds(5);
        Assert.Equal((SpeechState.Paused, marked), (Player(tour).State, Marked(Story(tour))));

        tour.Click("DescriptionPanel/ListenButton");
        Player(tour).sink.Skip(1000);
        tour.Host.Frames(2);
        Assert.Equal(SpeechState.Idle, Player(tour).State);
        Assert.Null(Story(tour).Mark);

        tour.Click("DescriptionPanel/ListenButton");
        HearSentence(tour, 3);
        Assert.NotNull(Story(tour).Mark);
        tour.Click("TopMenu/BackButton");
        Assert.Null(Story(tour).Mark);
        Assert.Null(Title(tour).Mark);
    }

    [Fact]
    public void AStoryShownInAnotherLanguageWhileTheFirstIsReadIsNotMarked()
    {
        var tour = Reading();
        HearSentence(tour, 2);
        Assert.NotNull(Story(tour).Mark);

        TourLanguage.Of(tour.Scene).Choose(TextLanguage.Portuguese);
        tour.Host.Frame();

        Assert.Null(Story(tour).Mark);
    }
}
