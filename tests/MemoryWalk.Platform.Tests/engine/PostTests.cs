using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Tests.Engine;

/// <summary>Work handed to the main thread from elsewhere.</summary>
public sealed class PostTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public async Task PostedWorkRunsAtTheStartOfTheNextFrameBeforeEveryHandlerInPostedOrder()
    {
        var journal = new List<string>();
        _host.Scene.CreateNode("n").AddComponent(new Probe { journal = journal });
        _host.Frame();
        journal.Clear();

        await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(() => _host.Scene.Post(() => journal.Add("posted")))));
        _host.Scene.Post(() => journal.Add("last"));
        Assert.Empty(journal);

        _host.Frame();

        Assert.Equal(["posted", "posted", "last", "n.frame", "n.late"], journal);
    }

    [Fact]
    public void WorkPostedByPostedWorkWaitsAFrameAndAFailureIsLoggedWithoutStoppingTheRest()
    {
        var ran = new List<string>();
        _host.Scene.Post(() =>
        {
            ran.Add("first");
            _host.Scene.Post(() => ran.Add("later"));
        });
        _host.Scene.Post(() => throw new InvalidOperationException("boom"));
        _host.Scene.Post(() => ran.Add("after the failure"));

        _host.Frame();
        Assert.Equal(["first", "after the failure"], ran);
        Assert.Contains(_host.Capture.Errors, e => e.Contains("boom"));

        _host.Frame();
        Assert.Equal(["first", "after the failure", "later"], ran);
    }
}
