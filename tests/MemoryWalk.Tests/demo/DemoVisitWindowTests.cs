using MemoryWalk.Catalogue;
using MemoryWalk.Demo;
using MemoryWalk.Platform.Desktop;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Tests.Desktop;

namespace MemoryWalk.Tests.Demo;

/// <summary>The tour's whole visit, played by the demo in a real window, as <c>./run --demo</c> plays it.</summary>
[Collection(WindowCollection.Name)]
public sealed class DemoVisitWindowTests(WindowFixture window) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-demo-").FullName;

    [WindowFact]
    public void TheDemoPlaysAWholeVisitThroughTheButtonsAndEndsByItself()
    {
        var log = new LogCapture();
        var scene = DemoRoad.Tour(log, _folder);

        var (demo, frames) = window.OnWindow(host =>
        {
            using var canvases = new CanvasRenderer();
            host.AddOverlay(canvases);
            var visit = DemoVisit.Attach(host.Loop, scene);
            host.Run(scene, DemoRoad.FrameLimit, DemoRoad.Step);
            host.RemoveOverlay(canvases);
            host.Loop.InputScript = null;
            return (visit, host.FramesRun);
        });

        DemoRoad.AssertWholeVisit(demo, frames, log);
    }

    public void Dispose()
    {
        Locations.ResetForNewRun();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
