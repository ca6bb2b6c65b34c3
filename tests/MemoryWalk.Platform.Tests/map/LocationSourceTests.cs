using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Map;

public sealed class LocationSourceTests
{
    /// <summary>Reads the default source every frame, as the arrival check does.</summary>
    private sealed class Reader : Component
    {
        public readonly List<bool> updated = [];

        protected internal override void OnEveryFrame() => updated.Add(MapServices.Of(Scene).DefaultLocationSource.IsPositionUpdated);
    }

    /// <summary>Delivers a fix in its own every-frame handler when asked, like a provider on the main thread.</summary>
    private sealed class Deliverer : Component
    {
        public FakeLocationProvider feed = null!;
        public LatLon? next;

        protected internal override void OnEveryFrame()
        {
            if (next is { } position) feed.Fix(position);
            next = null;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_fix_reads_as_updated_in_exactly_one_frame_for_every_reader(bool readerBeforeDeliverer)
    {
        var host = new HeadlessHost();
        var feed = FakeLocationProvider.AddTo(host.Scene);
        MapServices.Of(host.Scene).StartLocation();
        var first = host.Scene.CreateNode("First").AddComponent<Reader>();
        var deliverer = host.Scene.CreateNode("Provider").AddComponent(new Deliverer { feed = feed });
        if (readerBeforeDeliverer) deliverer.Node.SetSiblingIndex(0);
        var second = host.Scene.CreateNode("Second").AddComponent<Reader>();
        host.Frames(2);

        deliverer.next = new LatLon(38.71, -9.14);
        host.Frames(4);

        Assert.Equal(first.updated, second.updated);
        Assert.Equal(1, first.updated.Count(u => u));
        Assert.Equal(new LatLon(38.71, -9.14), MapServices.Of(host.Scene).DefaultLocationSource.CurrentPosition);
    }

    [Fact]
    public void The_same_fix_again_is_not_new_and_a_disabled_service_reports_nothing()
    {
        var frame = 1L;
        var feed = FakeLocationProvider.AddTo(new HeadlessHost().Scene);
        var source = new LocationSource(() => frame);
        source.Follow(feed.Service);
        feed.Fix(new LatLon(38.7, -9.1));

        Assert.True(source.IsServiceEnabled && source.IsPositionUpdated);
        frame++;
        Assert.False(source.IsPositionUpdated);

        feed.SwitchOff();
        feed.Fix(new LatLon(38.8, -9.2));
        frame++;
        Assert.False(source.IsServiceEnabled);
        Assert.False(source.IsPositionUpdated);
        Assert.Equal(new LatLon(38.7, -9.1), source.CurrentPosition);
    }

    [Fact]
    public void Started_by_the_map_the_default_source_follows_the_scene_s_location_service()
    {
        var host = new HeadlessHost();
        DeviceServices.AddTo(host.Scene, TestMap.Locations.Parse("fixed:38.7139,-9.1394"), grantLocation: true);
        var reader = host.Scene.CreateNode("Reader").AddComponent<Reader>();
        var source = MapServices.Of(host.Scene).DefaultLocationSource;
        MapServices.Of(host.Scene).StartLocation();

        host.Frames(5);

        Assert.True(source.IsServiceEnabled);
        Assert.Equal(new LatLon(38.7139, -9.1394), source.CurrentPosition);
        Assert.Equal(1, reader.updated.Count(u => u));
    }

    [Fact]
    public void Until_permission_is_granted_the_service_counts_as_not_enabled()
    {
        var host = new HeadlessHost();
        DeviceServices.AddTo(host.Scene, TestMap.Locations.Parse("fixed:38.7139,-9.1394"), grantLocation: false);
        var source = MapServices.Of(host.Scene).DefaultLocationSource;
        MapServices.Of(host.Scene).StartLocation();

        host.Frames(3);

        Assert.False(source.IsServiceEnabled);
        Assert.False(source.HasFix);
    }

    [Fact]
    public void Reading_the_source_starts_nothing_the_map_starts_the_service_as_it_sets_itself_up()
    {
        using var map = new TestMap(new ControlledTileSource(), configure: m => m.Enabled = false);
        var service = DeviceServices.AddTo(map.Scene, TestMap.Locations.Parse("fixed:38.7139,-9.1394"), grantLocation: true);
        var source = map.Services.DefaultLocationSource;
        map.Host.Frames(2);

        Assert.False(source.IsServiceEnabled || source.HasFix);
        Assert.Equal(LocationStatus.Stopped, service.Status);

        map.Map.Enabled = true;
        map.Host.Frame();

        Assert.True(source.IsServiceEnabled && source.IsPositionUpdated);
        Assert.Equal(new LatLon(38.7139, -9.1394), source.CurrentPosition);
    }

    [Fact]
    public void A_service_waiting_for_the_permission_starts_when_it_is_allowed_and_not_on_a_refusal()
    {
        var host = new HeadlessHost();
        var service = DeviceServices.AddTo(host.Scene, TestMap.Locations.Default, grantLocation: false);
        var reader = host.Scene.CreateNode("Reader").AddComponent<Reader>();
        MapServices.Of(host.Scene).StartLocation();
        var permission = service.permission!;
        host.Frame();
        permission.Request();
        permission.Prompt!.Deny();
        host.Frames(2);

        Assert.Equal(LocationStatus.Stopped, service.Status);
        Assert.False(MapServices.Of(host.Scene).DefaultLocationSource.IsServiceEnabled);

        permission.Request();
        permission.Prompt!.Allow();
        Assert.Equal(LocationStatus.Initializing, service.Status);
        host.Frame();

        Assert.Equal([false, false, false, true], reader.updated);
        Assert.Equal(TestMap.Rossio, MapServices.Of(host.Scene).DefaultLocationSource.CurrentPosition);
    }
}
