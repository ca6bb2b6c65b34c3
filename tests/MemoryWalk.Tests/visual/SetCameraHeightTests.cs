using System.Numerics;
using MemoryWalk.Platform.Map;
using MemoryWalk.TestSupport;
using MemoryWalk.Tests.Mapview;
using MemoryWalk.Visual;

namespace MemoryWalk.Tests.Visual;

public class SetCameraHeightTests
{
    [Fact]
    public void TheCameraKeepsItsGroundPositionAndHoldsTheOffsetAboveTheFlatTerrainEveryFrame()
    {
        using var map = new TestMap();
        map.Camera!.Transform.Position = new Vector3(5f, 3f, -7f);
        var height = map.Scene.CreateNode("CameraHeight").AddComponent<SetCameraHeight>();

        map.Host.Frame();

        Assert.Same(map.Map, height._map);
        Assert.Same(map.Camera, height._referenceCamera);
        Assert.Equal(new Vector3(5f, 100f, -7f), map.Camera!.Transform.Position);

        height._cameraOffset = 40f;
        map.Map.SetView(new LatLon(38.70, -9.16), 17f);
        map.Host.Frame();

        Assert.Equal(new Vector3(5f, 40f, -7f), map.Camera!.Transform.Position);
    }
}
