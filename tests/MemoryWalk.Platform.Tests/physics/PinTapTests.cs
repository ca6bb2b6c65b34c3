using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Physics;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Tests.Physics;

/// <summary>A tap on screen, cast from the main camera, finds the pin whose part lies under the finger.</summary>
public class PinTapTests
{
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;
    private readonly TapProbe _probe;

    public PinTapTests()
    {
        var cameraNode = _host.Scene.CreateNode("Main Camera");
        cameraNode.Transform.LocalPosition = new Vector3(0, 114, -67);
        cameraNode.Transform.LocalEulerAngles = new Vector3(60, 0, 0);
        _camera = cameraNode.AddComponent<Camera>();
        _probe = _host.Scene.CreateNode("probe").AddComponent<TapProbe>();
    }

    [Fact]
    public void Tapping_a_pins_head_reports_the_head_which_is_a_child_of_that_pin()
    {
        var west = Pin("west pin", new Vector3(-20, 0, 0));
        var east = Pin("east pin", new Vector3(20, 0, 10));
        _host.Frame();

        TapOn(east.FindDescendant("Head")!.Transform.Position);

        Assert.NotNull(_probe.Tapped);
        Assert.Same(east.FindDescendant("Head")!.Transform, _probe.Tapped);
        Assert.True(_probe.Tapped.IsChildOf(east.Transform));
        Assert.False(_probe.Tapped.IsChildOf(west.Transform));
    }

    [Fact]
    public void Tapping_beside_every_pin_hits_nothing()
    {
        Pin("pin", new Vector3(-20, 0, 0));
        _host.Frame();

        TapOn(new Vector3(20, 0, 0));

        Assert.True(_probe.Tapped.IsMissing());
        Assert.Equal(1, _probe.Taps);
    }

    private SceneNode Pin(string name, Vector3 ground)
    {
        var pin = _host.Scene.CreateNode(name);
        pin.Transform.LocalPosition = ground;
        var stem = pin.AddChild("Stem");
        stem.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        stem.Transform.LocalScale = new Vector3(0.3f, 3, 0.3f);
        stem.AddComponent<BoxCollider>();
        var head = pin.AddChild("Head");
        head.Transform.LocalPosition = new Vector3(0, 3.5f, 0);
        head.AddComponent<SphereCollider>().Radius = 1.5f;
        return pin;
    }

    private void TapOn(Vector3 world)
    {
        var screen = _camera.WorldToScreenPoint(world);
        _host.ClickAt(new Vector2(screen.X, screen.Y));
    }

    private sealed class TapProbe : Component
    {
        public Transform? Tapped { get; private set; }

        public int Taps { get; private set; }

        protected internal override void OnEveryFrame()
        {
            if (!Input.PrimaryPressed || Scene.MainCamera is not { } camera) return;
            Taps++;
            Tapped = Scene.Physics.Raycast(camera.ScreenPointToRay(Input.PointerPosition), out var hit) ? hit.Transform : null;
        }
    }
}
