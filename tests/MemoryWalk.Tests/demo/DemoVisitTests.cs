using MemoryWalk.Demo;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Tests.Desktop;
using MemoryWalk.Tests.Scenes;

namespace MemoryWalk.Tests.Demo;

public class DemoVisitTests
{
    [Fact]
    public void AStepThatFailsEndsTheVisitThere()
    {
        // Nothing applies the demo's hand here, so its press on Begin never lands and the first
        // introduction never shows.
        var tour = new Tour();
        var demo = tour.Scene.CreateNode("Demo").AddComponent<DemoVisit>();

        tour.Host.Seconds(32);
        Assert.True(demo.IsFinished);
        Assert.Equal("the first introduction did not show within 30 s", demo.Failure);

        tour.Host.Seconds(40);
        Assert.Equal(
            [(LogLevel.Info, "DEMO: the title"), (LogLevel.Error, "DEMO: the first introduction did not show within 30 s")],
            tour.Log.Lines.Where(l => l.Text.StartsWith("DEMO:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(false)]
    // A mouse that clicks away in the window all the while: the demo's hand is the only one.
    [InlineData(true)]
    public void TheWholeVisitPlaysHeadlessInVirtualTime(bool mouseClicksMeanwhile)
    {
        var folder = Directory.CreateTempSubdirectory("memorywalk-demo-").FullName;
        try
        {
            var log = new LogCapture();
            var host = new HeadlessHost(DemoRoad.Tour(log, folder), DemoRoad.Step, WindowFixture.Width, WindowFixture.Height);
            var demo = DemoVisit.Attach(host.Loop, host.Scene);
            if (mouseClicksMeanwhile && host.Loop.InputScript is { } hand)
            {
                host.Loop.InputScript = frame =>
                {
                    frame.PrimaryChanges.AddRange([true, false]);
                    frame.KeysPressed.Add(Key.Escape);
                    hand(frame);
                };
            }

            host.Run(DemoRoad.FrameLimit);

            DemoRoad.AssertWholeVisit(demo, host.Loop.Frames, log);
            Assert.Null(host.Loop.InputScript);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
