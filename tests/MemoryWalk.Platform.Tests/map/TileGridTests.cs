using System.Numerics;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Map;

public sealed class TileGridTests
{
    [Fact]
    public void Tiles_cover_the_camera_view_and_lie_where_GeoToWorld_puts_their_corners()
    {
        var source = new ControlledTileSource();
        using var map = new TestMap(source, configure: m => m.MaxTilesInFlight = 100);
        Answer(map, source, TileState.Loaded);

        foreach (var tile in map.Tiles)
        {
            var (ox, oy) = tile.Id.Origin;
            var northWest = map.Map.GeoToWorld(WebMercator.Unproject(ox, oy), false);
            var southEast = map.Map.GeoToWorld(WebMercator.Unproject(ox + tile.Id.Size, oy + tile.Id.Size), false);
            var bounds = tile.Node.GetComponent<MeshRenderer>()!.Bounds;
            Assert.True(Vector3.Distance(bounds.Min, new Vector3(northWest.X, 0, southEast.Z)) < 1e-3f, $"{tile.Id} starts at {bounds.Min}");
            Assert.True(Vector3.Distance(bounds.Max, new Vector3(southEast.X, 0, northWest.Z)) < 1e-3f, $"{tile.Id} ends at {bounds.Max}");
        }
        foreach (var ground in GroundUnderScreen(map))
            Assert.Contains(map.Tiles, t => Covers(t.Node.GetComponent<MeshRenderer>()!.Bounds, ground));
        Assert.All(map.Tiles, t => Assert.Equal(16, t.Id.Z));
    }

    [Fact]
    public void A_new_grid_is_made_over_a_few_frames_from_the_middle_out()
    {
        var source = new ControlledTileSource();
        using var map = new TestMap(source, configure: m => m.MaxTilesInFlight = 100);
        var counts = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            map.Host.Frame();
            counts.Add(map.Tiles.Count);
        }
        var whole = counts[^1];
        Assert.True(whole > 60, $"only {whole} tiles");
        Assert.True(counts[0] < whole / 2, $"tiles made frame by frame: {string.Join(",", counts)}");
        Assert.Equal(whole, counts[whole / counts[0] + 1]);

        var first = map.Tiles.Take(counts[0]).Select(t => t.Id).ToList();
        var centre = WebMercator.Project(map.Map.Center);
        var n = 1 << first[0].Z;
        Assert.Contains(new TileId(first[0].Z, (int)(centre.X * n), (int)(centre.Y * n)), first);
    }

    [Fact]
    public void The_previous_zoom_stays_until_its_replacements_arrive()
    {
        var source = new ControlledTileSource();
        using var map = new TestMap(source, configure: m => m.MaxTilesInFlight = 100);
        Answer(map, source, TileState.Loaded);

        map.Map.SetView(map.Map.Center, 17f);
        map.Host.Frames(5);

        // Until then the screen still shows the old zoom everywhere, not placeholders.
        foreach (var ground in GroundUnderScreen(map))
            Assert.Contains(map.Tiles, t => t.Id.Z == 16 && t.Node.ActiveSelf && Covers(t.Node.GetComponent<MeshRenderer>()!.Bounds, ground));
        Assert.All(map.Tiles.Where(t => t.Id.Z == 17), t => Assert.False(t.Node.ActiveSelf));
        Assert.True(map.Tiles.Where(t => t.Id.Z == 16).All(t => t.Transform.LocalPosition.Y < 0), "the old zoom should sit under the new one");

        map.FramesUntil(() => source.Deliver(17) >= 0 && map.Tiles.All(t => t.Id.Z == 17));
        Assert.All(map.Tiles, t => Assert.True(t.Node.ActiveSelf && t.State == TileState.Loaded));
    }

    [Fact]
    public void Requests_in_flight_are_bounded_and_those_for_tiles_that_left_the_view_are_cancelled()
    {
        var source = new ControlledTileSource();
        using var map = new TestMap(source, configure: m => m.MaxTilesInFlight = 3);
        map.Host.Frame();
        source.WaitForPending(3);
        map.Host.Frames(3);
        Assert.Equal(3, source.Requested.Count);
        var asked = source.Requested.ToList();

        map.Map.SetView(new LatLon(38.80, -9.30), 16f);
        map.Host.Frame();
        source.WaitForPending(3);

        Assert.Equal(asked.OrderBy(t => t.ToString()), source.Cancelled.OrderBy(t => t.ToString()));
        Assert.Equal(3, source.Pending.Count);
        Assert.DoesNotContain(map.Tiles, t => asked.Contains(t.Id));
    }

    [Fact]
    public void Arrived_tiles_reach_their_textures_a_few_per_frame()
    {
        var source = new ControlledTileSource();
        using var map = new TestMap(source, configure: m => { m.MaxTilesInFlight = 100; m.UploadsPerFrame = 2; });
        map.Host.Frame();
        source.WaitForPending(map.Tiles.Count);
        var total = source.Deliver();
        Assert.True(total > 6, $"only {total} tiles");
        // Every tile is ready before the frames run, so the budget alone paces the uploads.
        source.WaitForWorkers();

        var loaded = new List<int> { 0 };
        map.FramesUntil(() =>
        {
            loaded.Add(map.Tiles.Count(t => t.State == TileState.Loaded));
            return loaded[^1] == total;
        });

        var perFrame = loaded.Zip(loaded.Skip(1), (before, after) => after - before).ToList();
        Assert.All(perFrame, n => Assert.InRange(n, 0, 2));
        Assert.True(perFrame.Count(n => n == 2) >= total / 2 - 1, $"uploads per frame: {string.Join(",", perFrame)}");
        // Their smaller levels came with them from the worker, so the upload generates none.
        Assert.All(map.Tiles.Where(t => t.State == TileState.Loaded), t => Assert.Equal(MipChain.Bytes(t.Texture.Width, t.Texture.Height), t.Texture.MipChain?.Length));
    }

    [Theory]
    [InlineData("the tile server answered HTTP 500", "the tile server answered HTTP 500")]
    // An error that ends its own sentence gets no second full stop.
    [InlineData("Access to the path '/data/map-tile-cache.sqlite' is denied.", "Access to the path '/data/map-tile-cache.sqlite' is denied")]
    public void A_failed_tile_shows_the_placeholder_logs_once_and_is_tried_again_later(string error, string logged)
    {
        var source = new ControlledTileSource();
        using var map = new TestMap(source, configure: m => m.MaxTilesInFlight = 100);
        Answer(map, source, TileState.Failed, TileResult.Failure(error));

        Assert.Equal($"Map tiles could not be loaded: {logged}. They are tried again later.", Assert.Single(map.Host.Capture.Lines).Text);
        Assert.All(map.Tiles, t => Assert.Equal(MapTile.Placeholder, t.Texture.GetPixel(0, 0)));

        map.Host.Seconds(3f);
        Answer(map, source, TileState.Loaded);
        // Every tile was asked for again (a slow machine may have let some retry during the first round too).
        var asked = source.Requested.ToList();
        Assert.All(map.Tiles, t => Assert.True(asked.Count(id => id == t.Id) >= 2, $"{t.Id} was not asked for again"));
    }

    [Fact]
    public void A_404_leaves_an_empty_tile_that_is_not_asked_for_again()
    {
        var source = new ControlledTileSource();
        using var map = new TestMap(source, configure: m => m.MaxTilesInFlight = 100);
        Answer(map, source, TileState.Empty, TileResult.Empty);
        var first = source.Requested.Count;

        map.Host.Seconds(5f);

        Assert.Equal(first, source.Requested.Count);
        Assert.Empty(map.Host.Capture.Lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_material_given_to_the_tiles_from_outside_keeps_each_tile_s_own_texture(int framesAfter)
    {
        var source = new ControlledTileSource();
        using var map = new TestMap(source, configure: m => m.MaxTilesInFlight = 100);
        Answer(map, source, TileState.Loaded);
        var shared = new Material("UnlitTileMaterial") { Unlit = true, Color = new Color(0.9f, 0.9f, 0.9f) };

        foreach (var renderer in map.Map.Root.Node.GetComponentsInChildren<MeshRenderer>()) renderer.Material = shared;
        // At once too: a frame drawn before the map's next turn must not show the shared material's blank.
        map.Host.Frames(framesAfter);

        Assert.All(map.Tiles, t =>
        {
            var material = t.Node.GetComponent<MeshRenderer>()!.Material!;
            Assert.Same(t.Texture, material.Texture);
            Assert.Equal(shared.Color, material.Color);
        });
    }

    [Fact]
    public void A_camera_far_off_a_wide_window_gets_coarser_tiles_that_still_cover_its_view()
    {
        var source = new ControlledTileSource();
        using var map = new TestMap(source, configure: m => m.MaxTilesInFlight = 400);
        // Where the tour's camera backs off to in a 1920 × 1080 window.
        map.Host.Resize(1920, 1080);
        map.Camera!.Transform.LocalPosition = new Vector3(0f, 361.41f, -209.84f);
        Answer(map, source, TileState.Loaded);

        Assert.All(map.Tiles, t => Assert.Equal(14, t.Id.Z));
        foreach (var screen in new[] { new Vector2(0, 540), new Vector2(960, 540), new Vector2(1920, 540), new Vector2(0, 1080), new Vector2(1920, 1080) })
        {
            var ray = map.Camera.ScreenPointToRay(screen);
            var ground = ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
            Assert.Contains(map.Tiles, t => Covers(t.Node.GetComponent<MeshRenderer>()!.Bounds, ground));
        }
        Assert.Equal(16f, map.Map.Zoom);
    }

    /// <summary>Answers every request, frame by frame as they reach the source, until every tile is in that state.</summary>
    private static void Answer(TestMap map, ControlledTileSource source, TileState state, TileResult? result = null)
    {
        map.Host.Frame();
        map.FramesUntil(() => source.Deliver(result: result) >= 0 && map.Tiles.All(t => t.State == state));
    }

    /// <summary>The ground under the screen's corners and middle.</summary>
    private static IEnumerable<Vector3> GroundUnderScreen(TestMap map)
    {
        foreach (var screen in new[] { new Vector2(0, 0), new Vector2(540, 0), new Vector2(270, 480), new Vector2(0, 960), new Vector2(540, 960) })
        {
            var ray = map.Camera!.ScreenPointToRay(screen);
            yield return ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
        }
    }

    private static bool Covers(Bounds b, Vector3 p) => p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z;
}
