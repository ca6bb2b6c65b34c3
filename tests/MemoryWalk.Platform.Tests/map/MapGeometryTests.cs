using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Map;

public sealed class MapGeometryTests
{
    public static TheoryData<float, bool> ZoomsAndPoses()
    {
        var data = new TheoryData<float, bool>();
        for (var zoom = 10; zoom <= 18; zoom++)
        {
            data.Add(zoom, false);
            data.Add(zoom + 0.37f, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ZoomsAndPoses))]
    public void World_and_geographic_positions_round_trip_within_a_millionth_of_a_degree(float zoom, bool movedRotatedScaled)
    {
        using var map = new TestMap(camera: false);
        if (movedRotatedScaled)
        {
            var node = map.Map.Transform;
            node.LocalPosition = new Vector3(37.5f, -4f, 81.25f);
            node.LocalEulerAngles = new Vector3(0f, 33f, 0f);
            node.LocalScale = new Vector3(1.7f, 1.7f, 1.7f);
        }
        map.Map.SetView(new LatLon(38.7071, -9.1357), zoom);

        foreach (var (dLat, dLon) in new[] { (0.0, 0.0), (0.004, -0.006), (-0.0021, 0.0033), (0.0008, 0.0009) })
        {
            var place = new LatLon(38.7071 + dLat, -9.1357 + dLon);
            var back = map.Map.WorldToGeo(map.Map.GeoToWorld(place, false));
            Assert.Equal(place.Latitude, back.Latitude, 1e-6);
            Assert.Equal(place.Longitude, back.Longitude, 1e-6);
        }
    }

    [Fact]
    public void East_is_plus_x_north_is_plus_z_and_a_tile_is_its_world_size_at_the_initial_zoom()
    {
        using var map = new TestMap(camera: false);
        var tileSpan = 360.0 / (1 << 16);
        var centre = map.Map.GeoToWorld(TestMap.Rossio, false);
        var east = map.Map.GeoToWorld(TestMap.Rossio with { Longitude = TestMap.Rossio.Longitude + tileSpan }, false);
        var north = map.Map.GeoToWorld(TestMap.Rossio with { Latitude = TestMap.Rossio.Latitude + 0.001 }, false);

        Assert.Equal(Vector3.Zero, centre);
        Assert.Equal(map.Map.TileWorldSize, east.X, 1e-3f);
        Assert.Equal(0f, east.Z, 1e-4f);
        Assert.True(north.Z > 0 && MathF.Abs(north.X) < 1e-4f, $"north went to {north}");
    }

    [Fact]
    public void The_map_follows_its_node_and_the_ground_height_is_zero()
    {
        using var map = new TestMap(camera: false);
        var place = new LatLon(38.7101, -9.1420);
        var before = map.Map.GeoToWorld(place, false);

        map.Map.Transform.LocalPosition = new Vector3(10f, 2f, -5f);
        map.Map.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        var after = map.Map.GeoToWorld(place, false);
        var turned = Vector3.Transform(before, Rotation.Euler(new Vector3(0f, 90f, 0f))) + new Vector3(10f, 2f, -5f);
        Assert.True(Vector3.Distance(turned, after) < 1e-3f, $"{after} is not {turned}");
        Assert.Equal(after, map.Map.GeoToWorld(place, true));
        Assert.Equal(0f, map.Map.ElevationAt(place));
    }
}
