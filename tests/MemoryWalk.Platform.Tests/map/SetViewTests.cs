using System.Numerics;
using MemoryWalk.Platform.Map;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Platform.Tests.Map;

public sealed class SetViewTests
{
    [Fact]
    public void Updated_is_raised_once_inside_the_call_with_the_new_values_already_in_place()
    {
        using var map = new TestMap(camera: false);
        var seen = new List<(float Zoom, LatLon Center, Vector3 Scale)>();
        map.Map.Updated += () => seen.Add((map.Map.Zoom, map.Map.Center, map.Map.Root.LocalScale));
        var target = new LatLon(38.7075, -9.1364);

        map.Map.SetView(target, 17f);

        var only = Assert.Single(seen);
        Assert.Equal((17f, target, new Vector3(2f)), only);
        Assert.Equal(17f, map.Map.Zoom);
        Assert.Equal(target, map.Map.Center);
    }

    [Theory]
    [InlineData(16.000005f, 16f)]
    [InlineData(15.999995f, 16f)]
    [InlineData(16.00002f, 16.00002f)]
    [InlineData(15.5f, 15.5f)]
    public void The_zoom_changes_only_past_the_threshold(float asked, float expected)
    {
        using var map = new TestMap(camera: false);

        map.Map.SetView(TestMap.Rossio, asked);

        Assert.Equal(expected, map.Map.Zoom);
    }

    [Theory]
    [InlineData(90.0, 0.0, 85.0511, 0.0)]
    [InlineData(-89.0, 10.0, -85.0511, 10.0)]
    [InlineData(38.7, 200.0, 38.7, 180.0)]
    [InlineData(38.7, -180.5, 38.7, -180.0)]
    [InlineData(85.0511, -180.0, 85.0511, -180.0)]
    public void The_centre_is_clamped_to_the_mercator_range(double lat, double lon, double expectedLat, double expectedLon)
    {
        using var map = new TestMap(camera: false);

        map.Map.SetView(new LatLon(lat, lon), 3f);

        Assert.Equal(new LatLon(expectedLat, expectedLon), map.Map.Center);
    }

    [Theory]
    [InlineData(16f, 1f)]
    [InlineData(18f, 4f)]
    [InlineData(14f, 0.25f)]
    [InlineData(16.5f, 1.4142135f)]
    public void Root_is_scaled_on_all_three_axes_by_two_to_the_zoom_above_the_initial_one(float zoom, float scale)
    {
        using var map = new TestMap(camera: false);

        map.Map.SetView(TestMap.Rossio, zoom);

        var root = map.Map.Root.LocalScale;
        Assert.Equal(scale, root.X, 1e-5f);
        Assert.Equal(scale, root.Y, 1e-5f);
        Assert.Equal(scale, root.Z, 1e-5f);
    }

    [Fact]
    public void The_new_centre_lies_at_the_map_node_and_a_point_keeps_its_ground_distance_in_tiles()
    {
        using var map = new TestMap(camera: false);
        var baixa = new LatLon(38.7100, -9.1380);
        var before = map.Map.GeoToWorld(baixa, false) - map.Map.GeoToWorld(TestMap.Rossio, false);

        map.Map.SetView(baixa, 17f);

        Assert.True(map.Map.GeoToWorld(baixa, false).Length() < 1e-3f);
        var after = map.Map.GeoToWorld(baixa, false) - map.Map.GeoToWorld(TestMap.Rossio, false);
        Assert.True(Vector3.Distance(before * 2f, after) < 1e-2f, $"{after} is not twice {before}");
    }

    [Fact]
    public void A_map_panned_hundreds_of_kilometres_still_places_points_where_it_draws_them()
    {
        using var map = new TestMap(camera: false);
        var madrid = new LatLon(40.4168, -3.7038);

        map.Map.SetView(madrid, 18f);
        var offset = new LatLon(40.4180, -3.7020);
        var back = map.Map.WorldToGeo(map.Map.GeoToWorld(offset, false));

        Assert.True(map.Map.Root.LocalPosition.Length() < 1f, $"Root stayed far out at {map.Map.Root.LocalPosition}");
        Assert.Equal(offset.Latitude, back.Latitude, 1e-6);
        Assert.Equal(offset.Longitude, back.Longitude, 1e-6);
    }
}
