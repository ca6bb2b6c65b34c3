using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Tests.Engine;

public class SceneEventTests
{
    private sealed class Listener : Component
    {
        public List<string> heard = [];

        public void OnUpdated() => heard.Add(Name);
    }

    [Fact]
    public void HandlersRunInSubscriptionOrderAndADestroyedComponentsHandlerNeverRuns()
    {
        var scene = new HeadlessHost().Scene;
        var heard = new List<string>();
        var first = scene.CreateNode("first").AddComponent(new Listener { heard = heard });
        var second = scene.CreateNode("second").AddComponent(new Listener { heard = heard });
        var updated = new SceneEvent();
        updated.Add(first.OnUpdated);
        updated.Add(second.OnUpdated);
        updated.Add(first.OnUpdated);

        updated.Raise();
        first.Node.Destroy();
        updated.Raise();

        Assert.Equal(["first", "second", "first", "second"], heard);
    }

    [Fact]
    public void RemovingTakesOffTheLastSubscriptionOfThatHandler()
    {
        var calls = new List<int>();
        Action one = () => calls.Add(1);
        Action two = () => calls.Add(2);
        var e = new SceneEvent();
        e.Add(one);
        e.Add(two);
        e.Add(one);

        e.Remove(one);
        e.Raise();

        Assert.Equal([1, 2], calls);
    }
}
