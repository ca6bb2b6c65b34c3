using System.Numerics;
using MemoryWalk.Platform.Map;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Map;

public sealed class VisitorMarkerTests
{
    [Fact]
    public void The_marker_sits_on_the_visitor_with_a_disc_as_wide_as_the_accuracy_and_follows_the_map()
    {
        using var map = new TestMap(new ControlledTileSource());
        var feed = FakeLocationProvider.AddTo(map.Scene);
        var marker = map.Scene.CreateNode("Visitor").AddComponent(new VisitorMarker { Map = map.Map });
        var visitor = new LatLon(38.7120, -9.1380);
        feed.Fix(visitor, accuracy: 30);

        map.Host.Frame();
        var onMap = map.Map.GeoToWorld(visitor, false);
        Assert.True(Vector3.Distance(onMap + new Vector3(0, marker.Height, 0), marker.Transform.Position) < 1e-4f);
        var disc = marker.Node.FindChild("Accuracy")!.Transform.LossyScale.X;
        var metres = map.Map.GeoToWorld(visitor with { Longitude = visitor.Longitude + 60 / (111320 * Math.Cos(visitor.Latitude * Math.PI / 180)) }, false).X - onMap.X;
        Assert.Equal(metres, disc, 0.05f);

        map.Map.SetView(map.Map.Center, 17f);
        map.Host.Frame();
        Assert.True(Vector3.Distance(map.Map.GeoToWorld(visitor, false) + new Vector3(0, marker.Height, 0), marker.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void The_marker_hides_while_the_service_is_off()
    {
        using var map = new TestMap(new ControlledTileSource());
        var feed = FakeLocationProvider.AddTo(map.Scene);
        var marker = map.Scene.CreateNode("Visitor").AddComponent(new VisitorMarker { Map = map.Map });

        map.Host.Frame();
        Assert.False(marker.Node.FindChild("Dot")!.ActiveSelf);

        feed.Fix(TestMap.Rossio);
        map.Host.Frame();
        Assert.True(marker.Node.FindChild("Dot")!.ActiveSelf);

        feed.SwitchOff();
        map.Host.Frame();
        Assert.False(marker.Node.FindChild("Dot")!.ActiveSelf);
    }
}
