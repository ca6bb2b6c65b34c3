using System.Text.RegularExpressions;
using MemoryWalk.Catalogue;
using MemoryWalk.Demo;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Scenes;

namespace MemoryWalk.Platform.Tests.Desktop;

/// <summary>The tour's whole visit, played by the demo in a real window, as <c>./run --demo</c> plays it.</summary>
[Collection(WindowCollection.Name)]
public sealed class DemoVisitWindowTests(WindowFixture window) : IDisposable
{
    private const string Site = DemoVisit.Site;

    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-demo-").FullName;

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

    [WindowFact]
    public void TheDemoPlaysAWholeVisitThroughTheButtonsAndEndsByItself()
    {
        Locations.ResetForNewRun();
        var log = new LogCapture();
        var scene = new Scene(new Log(log), seed: 11);
        AppResources.RegisterTo(scene);
        DeviceServices.AddTo(scene, LocationOption.Default, grantLocation: false);
        TourScene.Build(scene, firstState: 0, _folder);

        var (demo, frames) = window.OnWindow(host =>
        {
            using var canvases = new CanvasRenderer();
            host.AddOverlay(canvases);
            var visit = DemoVisit.Attach(host, scene);
            // Scene time at full speed: a visit takes about three quarters of a minute of it.
            host.Run(scene, frameLimit: 60 * 180, fixedStep: 1 / 60f);
            host.RemoveOverlay(canvases);
            host.InputScript = null;
            return (visit, host.FramesDrawn);
        });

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
        Assert.True(Locations.lisbonLocations.Single(s => s.name == Site).wasVisited);
    }

    public void Dispose()
    {
        Locations.ResetForNewRun();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
