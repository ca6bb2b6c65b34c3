using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using static MemoryWalk.Platform.Tests.Desktop.Frames;

namespace MemoryWalk.Platform.Tests.Desktop;

/// <summary>A still scene is not drawn again frame after frame, and what is kept as the last frame is what the window shows.</summary>
[Collection(WindowCollection.Name)]
public sealed class UnchangedFrameWindowTests(WindowFixture window)
{
    private readonly Scene _scene = new(new Log(new LogCapture()));

    [WindowFact]
    public void A_still_scene_is_drawn_once_and_a_change_draws_again_with_the_last_frame_kept()
    {
        var camera = _scene.CreateNode("Main Camera").AddComponent(new Camera { Background = Color.White });
        camera.Transform.LocalPosition = new Vector3(0, 0, -5);
        var material = new Material { Color = Color.FromBytes(200, 40, 40), Unlit = true };
        var cube = _scene.CreateNode("Cube");
        cube.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = material });
        cube.Transform.LocalScale = new Vector3(2f);

        var (stillDraws, stillFrame, changedDraws, changedFrame, turns) = window.OnWindow(host =>
        {
            var before = host.FramesDrawn;
            host.Run(_scene, 30);
            var stillDraws = host.FramesDrawn - before;
            var stillFrame = host.LastFrame!;
            before = host.FramesDrawn;
            material.Color = Color.FromBytes(40, 40, 200);
            host.Run(_scene, 30);
            return (stillDraws, stillFrame, host.FramesDrawn - before, host.LastFrame!, host.FramesRun);
        });

        // The changed frame, and the last one again to keep its pixels.
        Assert.InRange(stillDraws, 1, 2);
        Assert.InRange(changedDraws, 1, 2);
        Assert.Equal(30, turns);
        Assert.True(Near(Rgb(stillFrame, WindowFixture.Width / 2, WindowFixture.Height / 2), (200, 40, 40)));
        Assert.True(Near(Rgb(changedFrame, WindowFixture.Width / 2, WindowFixture.Height / 2), (40, 40, 200)));
    }
}
