using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.UI;

namespace MemoryWalk.Platform.Tests.Engine;

public sealed class SceneServicesTests
{
    [Fact]
    public void Each_scene_makes_its_own_services_once_on_first_use()
    {
        var one = new Scene(new Log());
        var two = new Scene(new Log());
        Assert.Null(one.Services.Find<MapServices>());

        var services = MapServices.Of(one);

        Assert.Same(services, MapServices.Of(one));
        Assert.Same(services, one.Services.Find<MapServices>());
        Assert.NotSame(services, MapServices.Of(two));
    }

    [Fact]
    public void A_scenes_canvases_are_its_own()
    {
        var one = new Scene(new Log());
        var two = new Scene(new Log());
        var canvas = Widgets.Canvas(one);

        Assert.Equal([canvas], Canvas.InDrawOrder(one));
        Assert.Empty(Canvas.InDrawOrder(two));
        canvas.Node.SetActive(false);
        Assert.Empty(Canvas.InDrawOrder(one));
    }
}
