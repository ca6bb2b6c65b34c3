using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Map;

public sealed class MapInitializationTests
{
    /// <summary>Subscribes before its first frame, as the app's pin components do.</summary>
    private sealed class Listener : Component
    {
        public MapView map = null!;
        public readonly List<string> seen = [];

        protected internal override void OnBeforeFirstFrame()
        {
            seen.Add($"start, tile source present: {map.TileSource is not null}");
            map.Initialized += () => seen.Add($"initialized, tile source present: {map.TileSource is not null}, tiles: {map.Root.ChildCount}");
        }
    }

    [Fact]
    public void Initialized_comes_once_with_the_tile_source_present_and_before_any_tile()
    {
        var source = new ControlledTileSource();
        using var map = new TestMap(source);
        var listener = map.Scene.CreateNode("Pins").AddComponent(new Listener { map = map.Map });

        map.Host.Frames(10);

        Assert.Equal(["start, tile source present: False", "initialized, tile source present: True, tiles: 0"], listener.seen);
        Assert.Same(source, map.Map.TileSource);
        source.WaitForPending(1);
        Assert.NotEmpty(source.Requested);
    }

    [Fact]
    public void The_load_state_goes_from_not_loaded_to_centred_when_the_map_is_made_and_to_initialized_as_it_raises_Initialized()
    {
        var seen = new List<MapLoadState>();
        using var map = new TestMap(new ControlledTileSource(), configure: m =>
        {
            seen.Add(m.LoadState);
            m.Enabled = false;
        });
        seen.Add(map.Map.LoadState);
        map.Map.Initialized += () => seen.Add(map.Map.LoadState);

        map.Map.Enabled = true;
        map.Host.Frames(2);
        seen.Add(map.Map.LoadState);

        Assert.Equal([MapLoadState.NotLoaded, MapLoadState.Centred, MapLoadState.Initialized, MapLoadState.Initialized], seen);
    }

    [Fact]
    public void The_first_map_to_set_up_becomes_the_shared_map_and_gets_the_offline_basemap_by_default()
    {
        using var map = new TestMap();

        map.Host.Frame();

        Assert.Same(map.Map, MapServices.Of(map.Scene).SharedMap);
        Assert.IsType<OfflineBasemap>(map.Map.TileSource);
        Assert.Equal("© OpenStreetMap contributors", map.Map.TileSource!.Attribution);
    }

    [Fact]
    public void A_new_tile_source_after_set_up_raises_Redrawn_and_reloads_the_tiles_from_it()
    {
        var first = new ControlledTileSource();
        using var map = new TestMap(first);
        var events = new List<string>();
        map.Map.Initialized += () => events.Add("initialized");
        map.Map.Redrawn += () => events.Add("redrawn");
        map.Host.Frames(2);
        first.WaitForPending(map.Map.MaxTilesInFlight);
        var second = new ControlledTileSource();

        map.Map.ConfiguredTileSource = second;
        map.Host.Frame();
        second.WaitForPending(1);

        Assert.Equal(["initialized", "redrawn"], events);
        Assert.Same(second, map.Map.TileSource);
        Assert.NotEmpty(first.Cancelled);
        Assert.NotEmpty(second.Requested);
    }
}
