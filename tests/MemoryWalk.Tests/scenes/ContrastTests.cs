using System.Numerics;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.Tests;
using MemoryWalk.Platform.UI;
using MemoryWalk.TestSupport;
using Xunit.Abstractions;

namespace MemoryWalk.Tests.Scenes;

/// <summary>
/// Every text the tour draws, glyph by glyph, against what is drawn beneath it: a contrast ratio
/// of 4.5:1, or 3:1 for large text (24 px, or 18.66 px bold, in the default window), as WCAG 2 asks.
/// Two kinds of text may be fainter: the list's visited sites, greyed out on purpose, and controls
/// that are switched off for the moment (the answers while the verdict shows), which WCAG leaves out.
/// </summary>
public class ContrastTests(ITestOutputHelper output)
{
    private const float LargePixels = 24f;
    private const float LargeBoldPixels = 18.66f;

    [Theory]
    [InlineData(0x00, 0xFF, 21.0)]
    [InlineData(0x77, 0x77, 1.0)]
    [InlineData(0x76, 0xFF, 4.54)]
    [InlineData(0x95, 0xFF, 3.0)]
    public void TheRatioIsWcags(int grey, int other, double ratio)
    {
        Assert.Equal(ratio, Ratio(Grey(grey), Grey(other)), 2);
        Assert.Equal(ratio, Ratio(Grey(other), Grey(grey)), 2);
    }

    public static TheoryData<string> Views() =>
        ["title", "introduction 1", "introduction 2", "location prompt", "site list", "map", "description", "description, read aloud", "quiz", "quiz, wrong answer", "quiz, right answer", "not possible", "not possible, final"];

    [Theory]
    [MemberData(nameof(Views))]
    public void EveryTextStandsOutFromWhatItIsDrawnOn(string view)
    {
        var tour = Show(view);

        var texts = TextsOnScreen(tour).Where(t => !Exempt(tour).Any(r => r.Contains(t.Centre))).ToList();

        Assert.NotEmpty(texts);
        foreach (var t in texts) output.WriteLine($"{t.Ratio,5:F2} ≥ {t.Required}  {Hex(t.Ink)} on {Hex(t.Ground)}  {t.Pixels:F1} px{(t.Bold ? " bold" : "")}  {t.Text}");
        Assert.Empty(texts.Where(t => t.Ratio < t.Required).Select(t => $"\"{t.Text}\": {t.Ratio:F2}:1 ({Hex(t.Ink)} on {Hex(t.Ground)}, {t.Pixels:F1} px{(t.Bold ? " bold" : "")}) needs {t.Required}:1"));
    }

    [Fact]
    public void TheVisitedSitesAreTheListsOnlyFaintText()
    {
        var tour = new Tour(firstState: 3);
        var visited = tour.Model.Sites[1];
        visited.wasVisited = true;
        tour.List.RefreshLocations();
        tour.Host.Frames(2);

        var faint = TextsOnScreen(tour).Where(t => t.Ratio < t.Required).ToList();

        Assert.Contains(faint, t => t.Text == visited.name);
        var entry = tour.Entries.Single(e => e.Name == visited.name).Rect().ScreenRect;
        Assert.All(faint, t => Assert.True(entry.Contains(t.Centre), $"\"{t.Text}\" is faint outside the visited entry"));
    }

    /// <summary>Where fainter text is allowed: visited entries of the list, and switched-off controls.</summary>
    private static List<RectF> Exempt(Tour tour)
    {
        var visited = tour.Entries.Where(e => tour.Model.Sites.Any(s => s.wasVisited && s.name == e.Name));
        var off = tour.Scene.FindAll<Selectable>().Where(s => !s.Interactable).Select(s => s.Node);
        return [.. visited.Concat(off).Select(n => n.Rect().ScreenRect)];
    }

    private static Tour Show(string view)
    {
        var state = view switch
        {
            "title" => 0,
            "introduction 1" => 1,
            "introduction 2" or "location prompt" => 2,
            "site list" => 3,
            "map" or "description" or "description, read aloud" => 3,
            "quiz" or "quiz, wrong answer" or "quiz, right answer" => 6,
            _ => 7,
        };
        var tour = new Tour(firstState: state, before: scene =>
        {
            DeviceServices.AddTo(scene, AppOptions.Locations.Default, grantLocation: view != "location prompt");
            SpeechServices.AddTo(scene, TestFolder.Path, new GatedSynthesizer(open: view == "description, read aloud"), () => null);
        });
        var site = tour.Model.Sites[4];
        switch (view)
        {
            case "location prompt":
                tour.Click("Intro2Panel/ContinueButton");
                break;
            case "map":
                tour.List.OnLocationClicked(site);
                tour.Host.Seconds(2);
                break;
            case "description" or "description, read aloud":
                tour.List.OnLocationClicked(site);
                tour.States.OpenDescription(site.name);
                if (view == "description") break;
                // A sentence of the story marked: each of the stand-in's sentences lasts 3 s.
                tour.Host.Frame();
                tour.Click("DescriptionPanel/ListenButton");
                var player = tour.Scene.FindFirst<SpeechPlayer>()!;
                Assert.True(RealTime.WaitUntil(() =>
                {
                    if (player.State == SpeechState.Playing) player.sink.Skip(3.5 - player.sink.Position);
                    return player.Sentence == 1;
                }, tour.Host));
                break;
            case "quiz, wrong answer" or "quiz, right answer":
                var quiz = tour.Scene.FindFirst<MemoryWalk.Quiz.QuestionnairePanel>()!;
                tour.Host.Frame();
                quiz.StartRoutine(quiz.HandleFeedback(view == "quiz, right answer" ? "Correct" : "Wrong"));
                // The "+1" badge at its fullest.
                tour.Host.Seconds(0.5f);
                break;
            case "not possible":
                tour.Host.Seconds(3);
                break;
            case "not possible, final":
                tour.Host.Seconds(14);
                break;
        }
        tour.Host.Frames(2);
        return tour;
    }

    private sealed record TextOnGround(string Text, Color Ink, Color Ground, float Pixels, bool Bold, Vector2 Centre, RectF Last)
    {
        public double Ratio => ContrastTests.Ratio(Ink, Ground);

        public double Required => Pixels >= LargePixels || (Bold && Pixels >= LargeBoldPixels) ? 3.0 : 4.5;
    }

    /// <summary>
    /// Each run of glyphs of one look, with the colour it shows in and the colour beneath it: the
    /// rects painted before it at its centre, laid over each other as the window blends them.
    /// </summary>
    private static List<TextOnGround> TextsOnScreen(Tour tour)
    {
        Canvas.ForceUpdateAll(tour.Scene);
        var commands = new List<UiDrawCommand>();
        foreach (var canvas in Canvas.InDrawOrder(tour.Scene))
        {
            var list = new UiDrawList();
            CanvasPainter.Paint(canvas, list);
            commands.AddRange(list.Commands);
        }

        var texts = new List<TextOnGround>();
        var background = tour.Scene.MainCamera!.Background;
        for (var i = 0; i < commands.Count; i++)
        {
            var glyph = commands[i];
            if (glyph.Kind != UiDrawKind.Glyph) continue;
            var centre = glyph.Bounds.Center;
            var ground = background;
            for (var j = 0; j < i; j++)
            {
                var rect = commands[j];
                if (rect.Kind == UiDrawKind.Rect && rect.Sprite is null && rect.Bounds.Contains(centre) && rect.Clip.Contains(centre)) ground = Over(rect.Color, ground);
            }
            var ink = Over(glyph.Color, ground);
            var bold = ReferenceEquals(glyph.Face, Font.Default.Bold);
            var character = char.ConvertFromUtf32(glyph.CodePoint);
            var last = texts.Count > 0 ? texts[^1] : null;
            if (last is not null && last.Ink == ink && last.Ground == ground && last.Pixels == glyph.EmPixels && last.Bold == bold)
            {
                // Spaces draw nothing: a gap or a new line stands for one.
                var gap = glyph.Bounds.Y != last.Last.Y || glyph.Bounds.X > last.Last.Right + glyph.EmPixels * 0.15f;
                texts[^1] = last with { Text = last.Text + (gap ? " " : "") + character, Last = glyph.Bounds };
            }
            else
            {
                texts.Add(new TextOnGround(character, ink, ground, glyph.EmPixels, bold, centre, glyph.Bounds));
            }
        }
        return texts;
    }

    private static Color Over(Color top, Color under) => new(
        top.R * top.A + under.R * (1 - top.A),
        top.G * top.A + under.G * (1 - top.A),
        top.B * top.A + under.B * (1 - top.A));

    private static double Ratio(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    private static double Linear(float channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);

    private static Color Grey(int level) => Color.FromBytes((byte)level, (byte)level, (byte)level);

    private static string Hex(Color c) => $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
}
