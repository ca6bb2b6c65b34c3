using MemoryWalk.Platform.Engine;
using System.Numerics;

namespace MemoryWalk.Platform.Tests.Engine;

public class TemplateTests
{
    private sealed class Entry : Component
    {
        public SceneNode? label;
        public Entry? self;
        public SceneNode? outside;
        public List<Transform> parts = [];
        public float size = 16;
        public int created;
        private readonly SceneEvent _clicked = new();

        public event Action Clicked { add => _clicked.Add(value); remove => _clicked.Remove(value); }

        public int ListenerCount => _clicked.Count;

        protected internal override void OnCreated() => created++;
    }

    private readonly HeadlessHost _host = new();

    [Fact]
    public void ACopyRemapsReferencesInsideTheTemplateAndKeepsTheRest()
    {
        var outside = _host.Scene.CreateNode("outside");
        var template = new SceneNode("Item");
        var label = template.AddChild("Label");
        label.Transform.LocalPosition = new Vector3(1, 2, 3);
        var entry = template.AddComponent<Entry>();
        entry.label = label;
        entry.self = entry;
        entry.outside = outside;
        entry.parts.Add(label.Transform);
        entry.size = 24;
        entry.Clicked += () => { };

        var list = _host.Scene.CreateNode("list");
        var copy = SceneNode.CopyOf(template, list);
        var copied = copy.GetComponent<Entry>()!;

        Assert.Same(list, copy.Parent);
        Assert.Equal("Item", copy.Name);
        Assert.NotSame(label, copied.label);
        Assert.Same(copy.FindChild("Label"), copied.label);
        Assert.Same(copied, copied.self);
        Assert.Same(outside, copied.outside);
        Assert.Equal([copied.label!.Transform], copied.parts);
        Assert.Single(entry.parts);
        Assert.Equal(24, copied.size);
        Assert.Equal(new Vector3(1, 2, 3), copied.label.Transform.LocalPosition);
        Assert.Equal(0, copied.ListenerCount);
        Assert.Equal(1, entry.ListenerCount);
    }

    [Fact]
    public void TheCopyIsCreatedWhenItJoinsAnActiveParentAndTheTemplateNeverIs()
    {
        var template = new SceneNode("Pin");
        var entry = template.AddComponent<Entry>();

        var first = SceneNode.CopyOf(template, _host.Scene.Root).GetComponent<Entry>()!;
        var second = SceneNode.CopyOf(template, _host.Scene.Root).GetComponent<Entry>()!;

        Assert.Equal(0, entry.created);
        Assert.Equal(1, first.created);
        Assert.Equal(1, second.created);
        Assert.Equal(2, _host.Scene.Root.Children.Count);
    }

    [Fact]
    public void ACopyKeepsTheTemplatesLocalPoseUnderItsNewParent()
    {
        var parent = _host.Scene.CreateNode("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var template = new SceneNode("Pin");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);

        var copy = SceneNode.CopyOf(template, parent);

        Assert.Equal(new Vector3(1, 0, 0), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(12, 0, 0), copy.Transform.Position);
    }

    [Fact]
    public void AnInactiveTemplateGivesAnInactiveCopy()
    {
        var template = new SceneNode("Hidden");
        template.SetActive(false);
        var entry = template.AddComponent<Entry>();

        var copy = SceneNode.CopyOf(template, _host.Scene.Root);

        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, copy.GetComponent<Entry>()!.created);
    }
}
