using System.Text.RegularExpressions;
using MemoryWalk.Demo;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Tests.Demo;

/// <summary>The tour scene <c>./run --demo</c> plays, and what a whole visit of it must have logged, in a window or headless.</summary>
internal static class DemoRoad
{
    public const string Site = DemoVisit.Site;

    /// <summary>Scene time at full speed: a visit takes about three quarters of a minute of it.</summary>
    public const int FrameLimit = 60 * 180;

    public const float Step = 1 / 60f;

    // One line of each step of the visit, in the order the visit reaches them.
    private static readonly string[] Road =
    [
        "DEMO: the title",
        "DEMO: the first introduction",
        "DEMO: the second introduction",
        "DEMO: the location prompt",
        "DEMO: location allowed",
        "!!!!!!!! BUTTON CLICKED !!!!!!!! " + Site,
        "DEMO: walking to " + Site,
        "RECENTER ON PLAYER",
        " -------------------------->User is within 25 meters of the pin!",
        "MapPinLocation-CleanUpAftrTransition-AbriuDescrição com" + Site,
        "-------------------------------->Top Menu Active-EmQuestionnaireTrue",
        "Power Bar Full!",
        "IS TRUE-------------------" + Site + " True",
        "DEMO: the list again",
        "GREYED OUT: " + Site,
        "DEMO: " + Site + " is greyed out in the list",
        "DEMO: the visit is over.",
    ];

    /// <param name="before">Runs on the scene before the tour is built (a language of its own, say).</param>
    public static Scene Tour(LogCapture log, string folder, Action<Scene>? before = null)
    {
        var scene = new Scene(new Log(log), seed: 11);
        before?.Invoke(scene);
        AppResources.RegisterTo(scene);
        DeviceServices.AddTo(scene, AppOptions.Locations.Default, grantLocation: false);
        MemoryWalk.Scenes.TourScene.Build(scene, firstState: 0, folder);
        return scene;
    }

    public static void AssertWholeVisit(DemoVisit demo, int frames, LogCapture log)
    {
        Assert.Null(demo.Failure);
        Assert.True(demo.IsFinished, $"the visit was still going after {frames} frames");
        var lines = log.Infos.ToList();
        var at = 0;
        foreach (var step in Road)
        {
            var found = lines.IndexOf(step, at);
            Assert.True(found >= 0, $"after \"{(at > 0 ? lines[at - 1] : "the start")}\" the log never says \"{step}\"");
            at = found + 1;
        }
        Assert.Equal(3, lines.Count(l => l.StartsWith("DEMO: answering ")));
        Assert.Contains(lines, l => Regex.IsMatch(l, "^Lost [1-9] points\\.$"));
        Assert.Empty(log.Errors);
        Assert.True(MemoryWalk.Flow.Tour.Of(demo.Scene).Sites.Single(s => s.name == Site).wasVisited);
    }
}
