using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Tests.Engine;

public class LifecycleTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    private SceneNode Node(string name, SceneNode? parent = null, bool active = true)
    {
        var node = parent is null ? new SceneNode(name) : parent.AddChild(name);
        node.SetActive(active);
        node.AddComponent(new Probe { journal = _journal });
        return node;
    }

    [Fact]
    public void FirstActivationOfANestedTreeCreatesThenActivatesInTreeOrderInsideTheCall()
    {
        var panel = Node("panel", active: false);
        var a = Node("a", panel);
        Node("a1", a);
        Node("b", panel);
        panel.SetParent(_host.Scene.Root);
        Assert.Empty(_journal);

        panel.SetActive(true);

        Assert.Equal(
            ["panel.created", "panel.active", "a.created", "a.active", "a1.created", "a1.active", "b.created", "b.active"],
            _journal);
    }

    [Fact]
    public void BeforeFirstFrameRunsOnceAtTheStartOfTheNextFrameThenEveryFrameThenAfterUpdates()
    {
        var node = Node("n", _host.Scene.Root);
        _journal.Clear();

        _host.Frames(2);

        Assert.Equal(["n.start", "n.frame", "n.late", "n.frame", "n.late"], _journal);
    }

    // What happens to a component between its activation and its first frame, and what the journal then holds.
    public static TheoryData<string, string[]> BeforeTheFirstFrame => new()
    {
        { "node switched off and on", ["n.inactive", "n.active", "n.start", "n.frame"] },
        { "disabled and enabled", ["n.inactive", "n.active", "n.start", "n.frame"] },
        { "node switched off over a frame", ["n.inactive", "n.active", "n.start", "n.frame"] },
        { "disabled over a frame", ["n.inactive", "n.active", "n.start", "n.frame"] },
        { "destroyed", ["n.inactive", "n.destroyed"] },
    };

    [Theory]
    [MemberData(nameof(BeforeTheFirstFrame))]
    public void BeforeFirstFrameRunsOnceAtTheFirstFrameTheComponentIsActiveFor(string what, string[] expected)
    {
        var node = Node("n", _host.Scene.Root);
        var probe = node.GetComponent<Probe>()!;
        _journal.Clear();

        switch (what)
        {
            case "node switched off and on":
                node.SetActive(false);
                node.SetActive(true);
                break;
            case "disabled and enabled":
                probe.Enabled = false;
                probe.Enabled = true;
                break;
            case "node switched off over a frame":
                node.SetActive(false);
                _host.Frame();
                node.SetActive(true);
                break;
            case "disabled over a frame":
                probe.Enabled = false;
                _host.Frame();
                probe.Enabled = true;
                break;
            case "destroyed":
                node.Destroy();
                break;
        }
        _host.Frame();
        _journal.RemoveAll(line => line.EndsWith(".late", StringComparison.Ordinal));

        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void DeactivatingAndReactivatingRunsOnlyTheActivationHandlers()
    {
        var panel = Node("panel", _host.Scene.Root);
        Node("child", panel);
        _host.Frame();
        _journal.Clear();

        panel.SetActive(false);
        _host.Frame();
        panel.SetActive(true);
        _host.Frame();

        Assert.Equal(
            ["panel.inactive", "child.inactive", "panel.active", "child.active", "panel.frame", "child.frame", "panel.late", "child.late"],
            _journal);
    }

    [Fact]
    public void ANodeThatWasNeverActiveHasNoCreatedComponentsAndNoHandlersRun()
    {
        var panel = Node("panel", _host.Scene.Root, active: false);
        var inside = Node("inside", panel);
        var template = Node("template");

        _host.Frames(3);
        inside.Destroy();
        template.Destroy();

        Assert.Empty(_journal);
        Assert.False(panel.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyRunsDeactivationThenDestructionDetachesAtOnceAndLeavesTheNodeMissing()
    {
        var panel = Node("panel", _host.Scene.Root);
        var child = Node("child", panel);
        var probe = child.GetComponent<Probe>()!;
        _journal.Clear();

        panel.Destroy();

        Assert.Equal(["panel.inactive", "child.inactive", "panel.destroyed", "child.destroyed"], _journal);
        Assert.Empty(_host.Scene.Root.Children);
        Assert.True(panel.IsMissing());
        Assert.True(child.IsMissing());
        Assert.True(probe.IsMissing());
        Assert.Null(_host.Scene.Find("child"));

        _journal.Clear();
        panel.SetActive(true);
        _host.Frame();
        Assert.Empty(_journal);
    }

    [Fact]
    public void AComponentAddedToAnActiveNodeIsCreatedAndActivatedInsideTheCall()
    {
        var node = _host.Scene.CreateNode("n");
        node.AddComponent(new Probe { journal = _journal });
        Assert.Equal(["n.created", "n.active"], _journal);
    }

    [Fact]
    public void AHandlerThatDeactivatesASiblingStopsThatSiblingFromActivating()
    {
        var panel = Node("panel", active: false);
        var first = Node("first", panel);
        var second = Node("second", panel);
        first.GetComponent<Probe>()!.onActivate = () => second.SetActive(false);
        panel.SetParent(_host.Scene.Root);

        panel.SetActive(true);

        Assert.Equal(["panel.created", "panel.active", "first.created", "first.active"], _journal);
        Assert.False(second.ActiveInHierarchy);
    }

    // A change made between frames to a tree whose frames are already running, and the next frame's calls.
    public static TheoryData<string, string[]> BetweenRunningFrames => new()
    {
        { "second moved first", ["b.frame", "a.frame", "b.late", "a.late"] },
        { "first moved under second", ["b.frame", "a.frame", "b.late", "a.late"] },
        { "first switched off", ["a.inactive", "b.frame", "b.late"] },
        { "first destroyed", ["a.inactive", "a.destroyed", "b.frame", "b.late"] },
        { "component added to second", ["c.created", "c.active", "c.start", "a.frame", "b.frame", "c.frame", "a.late", "b.late", "c.late"] },
    };

    [Theory]
    [MemberData(nameof(BetweenRunningFrames))]
    public void AChangeBetweenRunningFramesShowsInTheNextFramesCalls(string what, string[] expected)
    {
        var a = Node("a", _host.Scene.Root);
        var b = Node("b", _host.Scene.Root);
        _host.Frames(2);
        _journal.Clear();

        switch (what)
        {
            case "second moved first": b.SetSiblingIndex(0); break;
            case "first moved under second": a.SetParent(b); break;
            case "first switched off": a.SetActive(false); break;
            case "first destroyed": a.Destroy(); break;
            case "component added to second": b.AddChild("c").AddComponent(new Probe { journal = _journal }); break;
        }
        _host.Frame();

        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void DisablingAComponentStopsItsFrameCallsButNotItsNode()
    {
        var node = Node("n", _host.Scene.Root);
        var probe = node.GetComponent<Probe>()!;
        _host.Frame();
        _journal.Clear();

        probe.Enabled = false;
        _host.Frame();
        probe.Enabled = true;
        _host.Frame();

        Assert.Equal(["n.inactive", "n.active", "n.frame", "n.late"], _journal);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheFrameGoesOn()
    {
        var bad = _host.Scene.CreateNode("bad");
        bad.AddComponent(new Thrower());
        Node("good", _host.Scene.Root);
        _journal.Clear();

        _host.Frame();

        Assert.Contains("good.frame", _journal);
        Assert.Contains(_host.Capture.Errors, e => e.Contains("Thrower on 'bad' failed"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnEveryFrame() => throw new InvalidOperationException("boom");
    }
}
