using System.Text.RegularExpressions;
using MemoryWalk.Demo;
using MemoryWalk.Language;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.UI;
using MemoryWalk.Quiz;
using MemoryWalk.Tests.Demo;
using MemoryWalk.Tests.Scenes;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Tests.Language;

/// <summary>
/// Every text on every screen of a whole visit, in each language, comes from that language's
/// interface resource or its content: none is written in code, none is in the other language.
/// </summary>
public sealed partial class ScreenTextTests
{
    public static TheoryData<TextLanguage> Languages => [TextLanguage.English, TextLanguage.Portuguese];

    [Theory]
    [MemberData(nameof(Languages))]
    public void AWholeVisitShowsOnlyTheLanguagesOwnTexts(TextLanguage language)
    {
        var seen = new Dictionary<string, string>();
        var folder = Directory.CreateTempSubdirectory("memorywalk-texts-").FullName;
        try
        {
            // The demo's visit, through the real buttons, with the map, the prompt and the walker's hint.
            var log = new LogCapture();
            var host = new HeadlessHost(DemoRoad.Tour(log, folder, Speaking(language)), DemoRoad.Step, 540, 960);
            var demo = DemoVisit.Attach(host.Loop, host.Scene);
            for (var frame = 0; frame < DemoRoad.FrameLimit && !demo.IsFinished; frame += 5)
            {
                host.Frames(5);
                Collect(host.Scene, seen);
            }
            DemoRoad.AssertWholeVisit(demo, host.Loop.Frames, log);
            var bad = Unknown(host.Scene, language, seen);

            // What the demo does not show: the settings, and a wrong answer's verdict.
            var tour = new Tour(before: Speaking(language));
            tour.Click("TitlePanel/SettingsButton");
            Collect(tour.Scene, seen);
            tour.Click("Settings/DoneButton");
            tour.States.OpenQuestionnaire();
            tour.Host.Frame();
            var quiz = tour.Scene.FindFirst<QuestionnairePanel>()!;
            var wrong = new[] { quiz.toggle1, quiz.toggle2, quiz.toggle3 }.Where((_, i) => i != ShownChoices.RightSlot(quiz.currentQuestion)).First();
            tour.Click(wrong.Node);
            tour.Click("QuestionnairePanel/SubmitButton");
            Collect(tour.Scene, seen);
            bad.AddRange(Unknown(tour.Scene, language, seen));

            Assert.True(bad.Count == 0, string.Join("\n", bad));
            // The walk reached every screen: a text of each of them was seen.
            foreach (var key in new[] { "title.begin", "intro.continue", "permission.allow", "list.heading", "map.walkerHint", "description.quiz", "quiz.submit", "quiz.rightNote", "quiz.wrongNote", "notPossible.reason", "notPossible.scoreCaption", "settings.done", "menu.back" })
                Assert.Contains(Plain(UiText.Of(language, key)), seen.Keys);
            Assert.Contains(seen.Keys, t => Regex.IsMatch(t, Plain(UiText.Of(language, "map.distance")).Replace("{0}", @"\d+ k?m")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Action<Scene> Speaking(TextLanguage language) => scene =>
    {
        scene.Services.Get(_ => new TourLanguage(language));
        SpeechServices.AddTo(scene, TestFolder.Path, new GatedSynthesizer(), () => null);
    };

    /// <summary>The text of every label drawn now, with where it was.</summary>
    private static void Collect(Scene scene, Dictionary<string, string> seen)
    {
        Canvas.ForceUpdateAll(scene);
        foreach (var canvas in Canvas.InDrawOrder(scene))
        {
            foreach (var label in canvas.Node.GetComponentsInChildren<RichLabel>())
            {
                // The tiles' credit is their source's own words.
                if (Above(label.Node).Any(n => n.GetComponent<MapAttribution>() is not null)) continue;
                if (label.Enabled && Plain(label.Text) is { Length: > 0 } text && !Faded(label.Node)) seen.TryAdd(text, label.Node.Parent?.Name + "/" + label.Node.Name);
            }
        }
    }

    /// <summary>The seen texts that are neither the language's interface texts, nor its content, nor figures.</summary>
    private static List<string> Unknown(Scene scene, TextLanguage language, Dictionary<string, string> seen)
    {
        var content = TourTexts.Of(scene);
        var tour = MemoryWalk.Flow.Tour.Of(scene);
        var known = UiText.All(language).Values.Select(Plain).ToHashSet();
        var intro = content.Intro(language).Texts;
        known.UnionWith([intro.Title, intro.Subtitle, intro.TitleNote, intro.Intro1Heading, intro.Intro1, intro.Intro2Heading, intro.Intro2, intro.Permission]);
        foreach (var site in tour.Sites)
        {
            known.Add(site.name.Trim());
            known.Add(content.Description(language, site.name, site.description).Text);
        }
        foreach (var question in content.Questions(language)) known.UnionWith(question.answers.Prepend(question.questionText));
        known.UnionWith(tour.Excuses.Select((_, i) => content.Excuse(language, i)));
        known = [.. known.Select(Plain)];
        var templates = UiText.All(language).Values.Where(t => t.Contains("{0}")).Select(t => new Regex("^" + Regex.Escape(Plain(t)).Replace(@"\{0}", "(.+)") + "$")).ToList();
        var figures = new Regex(language == TextLanguage.Portuguese ? @"^([-+–›]|[-+]?\d+|\d+(,\d)? k?m)$" : @"^([-+–›]|[-+]?\d+|\d+(\.\d)? k?m)$");

        bool Known(string text) =>
            known.Contains(text) || figures.IsMatch(text)
            // A resource's text around a value: a figure, a file's path, another resource's text.
            || templates.Any(t => t.IsMatch(text))
            // The map's marker: the distance and the site's name.
            || (text.Contains("  ", StringComparison.Ordinal) && text.Split("  ").All(Known));
        return [.. seen.Where(s => !Known(s.Key)).Select(s => $"\"{s.Key}\" at {s.Value} is not a {language} text of the tour")];
    }

    private static string Plain(string text) => text.Replace("<b>", "").Replace("</b>", "").Trim();

    private static bool Faded(SceneNode node) => Above(node).Any(n => n.GetComponent<FadeGroup>() is { Enabled: true, Alpha: <= 0f });

    /// <summary>The node and the nodes it hangs under.</summary>
    private static IEnumerable<SceneNode> Above(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent) yield return n;
    }
}
