using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Visual;

namespace MemoryWalk.Tests.Visual;

public class BillboardTests
{
    /// <summary>Turns its camera in every frame, as a camera script might, before the billboards follow.</summary>
    private sealed class TurningCamera : Component
    {
        public float degreesPerFrame = 5f;

        protected override void OnEveryFrame() => Transform.EulerAngles += new Vector3(0f, degreesPerFrame, 0f);
    }

    private static void AssertAlong(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    private static SceneNode Label(Scene scene)
    {
        // Under a turned and tilted parent, as a pin's label under the map's Root.
        var pin = scene.CreateNode("Pin");
        pin.Transform.LocalEulerAngles = new Vector3(20f, 130f, 10f);
        var label = pin.AddChild("Label");
        label.AddComponent<Billboard>();
        return label;
    }

    [Fact]
    public void ALabelLooksTheWayTheMainCameraLooksInTheFrameTheCameraTurns()
    {
        var host = new HeadlessHost();
        var label = Label(host.Scene);
        // After the label in tree order, so the camera turns after the label's own every-frame turn would.
        var camera = host.Scene.CreateNode("Main Camera");
        camera.Transform.LocalEulerAngles = new Vector3(60f, 0f, 0f);
        camera.Transform.LocalPosition = new Vector3(30f, 114f, -67f);
        camera.AddComponent<Camera>();
        camera.AddComponent<TurningCamera>();

        host.Frames(3);

        AssertAlong(camera.Transform.Forward, label.Transform.Forward);
        // Upright: its right axis stays level, so the text reads straight across.
        Assert.Equal(0f, label.Transform.Right.Y, 4);
        AssertAlong(camera.Transform.Up, label.Transform.Up);
    }

    [Fact]
    public void WithoutAMainCameraALabelWaitsAndFollowsTheNextOne()
    {
        var host = new HeadlessHost();
        var first = host.Scene.CreateNode("First Camera").AddComponent<Camera>();
        var label = Label(host.Scene);
        host.Frame();

        first.Node.Destroy();
        var before = label.Transform.Rotation;
        host.Frame();
        Assert.Equal(before, label.Transform.Rotation);

        var next = host.Scene.CreateNode("Next Camera");
        next.Transform.LocalEulerAngles = new Vector3(45f, 90f, 0f);
        next.AddComponent<Camera>();
        host.Frame();
        AssertAlong(next.Transform.Forward, label.Transform.Forward);
    }
}
