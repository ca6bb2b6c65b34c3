using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Scenes;

namespace MemoryWalk.Platform.Tests.Map;

public sealed class MapSceneTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("memorywalk-scene-").FullName;

    [Fact]
    public void The_map_scene_opens_on_the_Rossio_shows_the_visitor_and_its_keys_zoom_and_pan()
    {
        var host = new HeadlessHost();
        var map = MapScene.Build(host.Scene, _folder);
        host.Frames(3);

        Assert.Equal(Lisbon.Rossio, map.Center);
        Assert.Equal(16f, map.Zoom);
        Assert.True(MapServices.Of(host.Scene).DefaultLocationSource.HasFix);
        Assert.True(host.Scene.Find("Visitor")!.FindChild("Dot")!.ActiveSelf);

        Press(host, Key.Equal);
        Assert.Equal(17f, map.Zoom);
        Press(host, Key.Minus);
        Press(host, Key.Minus);
        Assert.Equal(15f, map.Zoom);
        // With Ctrl the same keys size the text and leave the map alone.
        host.KeyDown(Key.LeftControl);
        Press(host, Key.Equal);
        host.KeyUp(Key.LeftControl);
        Assert.Equal(15f, map.Zoom);
        Assert.Equal(1.25f, host.Scene.Screen.TextScale);

        Press(host, Key.Right);
        Press(host, Key.Up);
        Assert.True(map.Center.Longitude > Lisbon.Rossio.Longitude && map.Center.Latitude > Lisbon.Rossio.Latitude, $"the centre went to {map.Center}");
        map.Node.Destroy();
        MapServices.Of(host.Scene).TileCache.Dispose();
    }

    [Fact]
    public void The_wheel_zooms_the_map_scene_a_level_a_notch_as_its_keys_do()
    {
        var host = new HeadlessHost();
        var map = MapScene.Build(host.Scene, _folder);
        host.Frames(3);

        host.Wheel(1);
        host.Frame();
        Assert.Equal(17f, map.Zoom);
        host.Wheel(-2);
        host.Frame();
        Assert.Equal(15f, map.Zoom);
        map.Node.Destroy();
        MapServices.Of(host.Scene).TileCache.Dispose();
    }

    private static void Press(HeadlessHost host, Key key)
    {
        host.KeyDown(key);
        host.Frame();
        host.KeyUp(key);
        host.Frame();
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
