using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using MemoryWalk.Visual;

namespace MemoryWalk.Tests.Visual;

public class ResponsiveUICameraTests
{
    private static (HeadlessHost Host, Camera Camera, ResponsiveUICamera Responsive) CameraOn(int width, int height, float amount = 1f)
    {
        var host = new HeadlessHost(width: width, height: height);
        var node = host.Scene.CreateNode("Main Camera");
        var camera = node.AddComponent(new Camera { Orthographic = true });
        var responsive = node.AddComponent(new ResponsiveUICamera { responsiveAmount = amount });
        return (host, camera, responsive);
    }

    private static void AssertAt(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Z, actual.Z, 0.01f);
    }

    [Theory]
    [InlineData(1080, 1920, 1f, 114f, -67f)]
    [InlineData(1080, 2400, 1f, 114f, -67f)]
    [InlineData(1440, 1920, 1f, 152.17f, -89.04f)]
    [InlineData(1920, 1080, 1f, 361.41f, -209.84f)]
    [InlineData(1920, 1080, 0.5f, 237.70f, -138.42f)]
    [InlineData(1920, 1080, 0f, 114f, -67f)]
    [InlineData(1920, 1080, 3f, 361.41f, -209.84f)]
    [InlineData(1920, 1080, -1f, 114f, -67f)]
    public void TheCameraBacksAlongItsLineOfSightOnScreensWiderThanTheReferencePhone(int width, int height, float amount, float y, float z)
    {
        var (host, camera, _) = CameraOn(width, height, amount);

        host.Frame();

        AssertAt(new Vector3(0f, y, z), camera.Transform.Position);
        AssertAt(new Vector3(0f, -0.866f, 0.5f), camera.Transform.Forward);
        Assert.False(camera.Orthographic);
    }

    [Fact]
    public void TurningThePhoneReappliesThePoseInTheFirstFrameOfTheNewSize()
    {
        var (host, camera, _) = CameraOn(1080, 1920);
        // Placed when created, before any frame.
        AssertAt(new Vector3(0f, 114f, -67f), camera.Transform.Position);
        host.Frame();

        // While the size holds, the pose is left to whoever moves the camera.
        camera.Transform.Position = new Vector3(5f, 50f, 0f);
        host.Frame();
        AssertAt(new Vector3(5f, 50f, 0f), camera.Transform.Position);

        host.Resize(1920, 1080);
        host.Frame();
        AssertAt(new Vector3(0f, 361.41f, -209.84f), camera.Transform.Position);
    }
}
