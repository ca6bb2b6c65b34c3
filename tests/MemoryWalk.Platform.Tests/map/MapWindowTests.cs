using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;
using MemoryWalk.Platform.Tests.Desktop;
using MemoryWalk.TestSupport;
using static MemoryWalk.Platform.Tests.Desktop.Frames;

namespace MemoryWalk.Platform.Tests.Map;

[Collection(WindowCollection.Name)]
public sealed class MapWindowTests(WindowFixture window)
{
    private static readonly LatLon Tagus = new(38.700, -9.130);
    private static readonly LatLon Rossio = TestMap.Rossio;
    private static readonly Color Marker = Color.FromBytes(200, 30, 60);

    [WindowFact]
    public void The_drawn_map_agrees_with_GeoToWorld_east_is_right_and_the_basemap_shows_the_river()
    {
        using var map = new TestMap();
        var camera = map.Camera!;
        map.Map.SetView(new LatLon(38.7070, -9.1345), 15f);
        var west = new LatLon(38.7060, -9.1400);
        var east = west with { Longitude = -9.1300 };
        var markers = new[] { west, east }.Select(p => AddMarker(map, p)).ToArray();

        var frame = window.OnWindow(host =>
        {
            for (var i = 0; i < 400 && !(map.Tiles.Count > 0 && map.Tiles.All(t => t.State == TileState.Loaded)); i++)
            {
                host.Run(map.Scene, 1);
                Thread.Sleep(2);
            }
            // Both markers in the frame, one at a time, so their colours never mix.
            markers[1].SetActive(false);
            host.Run(map.Scene, 1);
            var first = host.LastFrame!;
            markers[0].SetActive(false);
            markers[1].SetActive(true);
            host.Run(map.Scene, 1);
            var second = host.LastFrame!;
            markers[1].SetActive(false);
            host.Run(map.Scene, 1);
            return (first, second, bare: host.LastFrame!);
        });

        var seenWest = Centroid(frame.first, Rgb(Marker)) ?? throw new Xunit.Sdk.XunitException("the west marker was not drawn");
        var projected = camera.WorldToScreenPoint(map.Map.GeoToWorld(west, false));
        Assert.True(Vector2.Distance(seenWest, new Vector2(projected.X, projected.Y)) < 3f, $"drawn at {seenWest}, WorldToScreen says {projected}");

        var seenEast = Centroid(frame.second, Rgb(Marker)) ?? throw new Xunit.Sdk.XunitException("the east marker was not drawn");
        Assert.True(seenEast.X > seenWest.X + 20 && MathF.Abs(seenEast.Y - seenWest.Y) < 3f, $"east drew at {seenEast}, west at {seenWest}");

        AssertPalette(frame.bare, camera, map.Map.GeoToWorld(Tagus, false), OfflineBasemap.WaterColor, "the Tagus");
        AssertPalette(frame.bare, camera, map.Map.GeoToWorld(Rossio, false), OfflineBasemap.LandColor, "the Rossio");
    }

    private static SceneNode AddMarker(TestMap map, LatLon at)
    {
        var node = map.Scene.CreateNode("Marker");
        node.Transform.Position = map.Map.GeoToWorld(at, false) + new Vector3(0f, 0.2f, 0f);
        node.Transform.LocalScale = new Vector3(3f, 0.2f, 3f);
        node.AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material("Marker") { Color = Marker, Unlit = true } });
        return node;
    }

    private static void AssertPalette(Texture2D frame, Camera camera, Vector3 world, Color expected, string what)
    {
        var at = camera.WorldToScreenPoint(world);
        var seen = Rgb(frame, (int)at.X, (int)at.Y);
        Assert.True(Near(seen, Rgb(expected), 10), $"{what} (pixel {at.X:F0}, {at.Y:F0}) shows {seen}, expected {Rgb(expected)}");
    }
}
