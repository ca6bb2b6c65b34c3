using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Tests.Engine;

public class FindTests
{
    private sealed class Marker : Component
    {
    }

    private readonly Scene _scene = new HeadlessHost().Scene;

    [Fact]
    public void FindByNameReturnsOnlyActiveNodes()
    {
        var hidden = _scene.CreateNode("panel");
        hidden.AddChild("GameStateManager");
        hidden.SetActive(false);
        var shown = _scene.CreateNode("GameStateManager");

        Assert.Same(shown, _scene.Find("GameStateManager"));
        shown.SetActive(false);
        Assert.Null(_scene.Find("GameStateManager"));
    }

    [Fact]
    public void ComponentInChildrenLooksAtSelfFirstThenDepthFirstAndSkipsInactiveUnlessAsked()
    {
        var root = _scene.CreateNode("root");
        var a = root.AddChild("a");
        var deep = a.AddChild("deep").AddComponent<Marker>();
        var b = root.AddChild("b").AddComponent<Marker>();

        Assert.Same(deep, root.GetComponentInChildren<Marker>());

        a.SetActive(false);
        Assert.Same(b, root.GetComponentInChildren<Marker>());
        Assert.Same(deep, root.GetComponentInChildren<Marker>(includeInactive: true));

        var own = root.AddComponent<Marker>();
        Assert.Same(own, root.GetComponentInChildren<Marker>());

        root.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(own, root.GetComponentInChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void FindFirstOfAKindInTheScene()
    {
        var off = _scene.CreateNode("off");
        var inactive = off.AddComponent<Marker>();
        off.SetActive(false);
        var on = _scene.CreateNode("on").AddComponent<Marker>();

        Assert.Same(on, _scene.FindFirst<Marker>());
        Assert.Same(inactive, _scene.FindFirst<Marker>(includeInactive: true));
        Assert.Equal("Halo", _scene.CreateNode("x").AddComponent(new Halo()).Node.GetComponent("Halo")!.GetType().Name);
    }

    private sealed class Halo : Component
    {
    }

    [Fact]
    public void ANodePrintsAsItsNameAndKind() => Assert.Equal("MOCAMBO (SceneNode)", new SceneNode("MOCAMBO").ToString());
}
