using System.Numerics;
using MemoryWalk.Flow;
using MemoryWalk.Platform.Device;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Tests.Tilemap;

/// <summary>Recalculate, the two kinds of pin, taps and deactivation.</summary>
public sealed class PinTests : IDisposable
{
    private static readonly LocationOption Off = new(LocationProviderKind.Off);

    private readonly List<RasterMap> _maps = [];

    public void Dispose()
    {
        foreach (var map in _maps) map.Dispose();
    }

    [Fact]
    public void WithoutAPositionRecalculatePlacesTheTargetAndTheVisitorAtTheFixedPoint()
    {
        var map = Map(new PendingTiles(), Off);
        map.Host.Frame();
        map.Mapping.Recalculate();

        Assert.Equal(["Location service not enabled."], map.Log.Warnings);
        Assert.Contains("Pin Default Target placed at tile (15552.06, 12557.14) offset (0.06, 0.14) local (0.14, -0.37, -0.10)", map.Log.Infos);
        var target = Assert.Single(map.Pins("Default Target"));
        var visitor = Assert.Single(map.Pins("Pin_"));
        Assert.Equal("Pin_38.68538_-9.35402", visitor.Name);
        // Shifted one and a half pin widths left and half a height up from the anchor.
        var anchor = map.Mapping.MapPointOf(38.71f, -9.14f);
        AssertNear(new Vector3(anchor.X - 1.5f * RasterMap.PinSize, anchor.Y + 0.5f * RasterMap.PinSize, -0.1f), target.Transform.LocalPosition);
        Assert.Same(target, map.Mapping.pinTarget);
    }

    [Fact]
    public void TwoRecalculatesLeaveTwoPairsAndDeactivationDestroysOnlyTheLastTarget()
    {
        var map = Map(new PendingTiles(), Off);
        map.Host.Frame();
        map.Mapping.Recalculate();
        map.Mapping.Recalculate();
        var targets = map.Pins("Default Target");
        Assert.Equal(2, targets.Count);
        Assert.Equal(2, map.Pins("Pin_").Count);
        Assert.Same(targets[1], map.Mapping.pinTarget);

        map.Mapping.Node.SetActive(false);

        Assert.True(targets[1].IsDestroyed);
        Assert.False(targets[0].IsDestroyed);
        Assert.Equal(2, map.Pins("Pin_").Count);
        Assert.Equal("FOI DESACTIVADOOOOODefault Target (SceneNode)", map.Log.Infos.Last());
        Assert.Null(map.Mapping.pinTarget);

        map.Mapping.HandleDeactivation();
        Assert.Equal("FOI DESACTIVADOOOOO", map.Log.Infos.Last());
    }

    [Fact]
    public void ATapOnTheTargetPinNamesItAndATapElsewhereWritesNothing()
    {
        var map = Map(new PendingTiles(), Off);
        map.Host.Frame();
        map.Mapping.Recalculate();
        var pin = map.Mapping.pinTarget!;
        var onPin = map.Camera.WorldToScreenPoint(pin.Transform.Position);
        map.Log.Clear();

        map.Host.ClickAt(new Vector2(5f, 5f));
        Assert.Empty(map.Log.Lines);

        map.Host.ClickAt(new Vector2(onPin.X, onPin.Y));
        Assert.Equal(["You clicked on: Default Target"], map.Log.Infos);
    }

    [Fact]
    public void APinLiesOnTheTileThatHoldsItsSiteAfterTheCameraMovedAndTheGridWasRebuilt()
    {
        // A site in the south-east quarter of its tile: half a tile off would put it on a neighbour.
        const double n = 1 << 15;
        var (sx, sy) = (15551.8, 12557.7);
        var site = new Vector2((float)(Math.Atan(Math.Sinh(Math.PI * (1 - 2 * sy / n))) * 180 / Math.PI), (float)(sx / n * 360 - 180));
        var t = Mapping.LatLongToTileFloat(site.X, site.Y, 15);
        Assert.True(t.X % 1 > 0.5f && t.Y % 1 > 0.5f);
        var map = Map(new OfflineRasterTiles(), Off);
        Tour.Of(map.Scene).Target = ("A SITE", site.X, site.Y, "");
        map.Host.Frame();
        map.Mapping.Recalculate();

        map.MoveCamera(-1.2f * RasterMap.Step, 1.4f * RasterMap.Step);
        map.Host.Frame();
        var key = Mapping.TileKey(15, MathF.Floor(t.X), MathF.Floor(t.Y));
        map.RunUntil(() => map.Mapping.activeTiles.ContainsKey(key));

        var pin = map.Mapping.pinTarget!.Transform.LocalPosition;
        var anchor = new Vector2(pin.X + 1.5f * RasterMap.PinSize, pin.Y - 0.5f * RasterMap.PinSize);
        AssertNear(new Vector3(map.Mapping.MapPointOf(site.X, site.Y), 0f), new Vector3(anchor, 0f));
        var drawn = map.Mapping.activeTiles[key].GetComponent<SpriteRenderer>()!.Bounds;
        Assert.InRange(anchor.X, drawn.Min.X, drawn.Max.X);
        Assert.InRange(anchor.Y, drawn.Min.Y, drawn.Max.Y);
        // The anchor sits as far into its tile as the site's tile numbers say.
        Assert.Equal(t.X % 1, (anchor.X - drawn.Min.X) / RasterMap.Step, 0.001f);
        Assert.Equal(t.Y % 1, (drawn.Max.Y - anchor.Y) / RasterMap.Step, 0.001f);
    }

    [Fact]
    public void AReadingMovesTheOriginToTheVisitorAndTheVisitorPinToTheVisitor()
    {
        var visitor = new LatLon(38.7128, -9.1389);
        var map = Map(new PendingTiles(), new LocationOption(LocationProviderKind.Fixed, visitor));
        map.Host.Frame();
        map.Mapping.Recalculate();
        map.RunUntil(() => map.Mapping.latitude != 0f);

        var (x, y) = Mapping.LatLongToTile((float)visitor.Latitude, (float)visitor.Longitude, 15);
        Assert.Equal(new Vector2(x, y), map.Mapping.centerTile);
        var pin = Assert.Single(map.Pins("Pin_"));
        Assert.Equal("Pin_38.7128_-9.1389", pin.Name);
        Assert.Equal(PinAnchor(map.Mapping.MapPointOf(38.7128f, -9.1389f)), pin.Transform.LocalPosition);
        // The target pin moved with the map and still marks its site.
        Assert.Equal(PinAnchor(map.Mapping.MapPointOf(38.71f, -9.14f)), map.Mapping.pinTarget!.Transform.LocalPosition);
        Assert.Contains($"Generating tile at {x}, {y} -> pos (0.00, 0.00, 0.00)", map.Log.Infos);

        map.Mapping.Recalculate();
        Assert.Equal(2, map.Pins("Pin_38.7128_-9.1389").Count);
        Assert.Empty(map.Log.Warnings.Concat(map.Log.Errors));
    }

    [Fact]
    public void ALocationServiceThatNeverStartsIsAnErrorAfterTwentySeconds()
    {
        var map = Map(new PendingTiles(), null);
        var service = map.Scene.CreateNode("Silent GPS").AddComponent(new LocationService { provider = new SilentProvider() });
        map.Mapping.locationService = service;
        map.Host.Frame();
        map.Mapping.Recalculate();

        map.Host.Seconds(19.5f);
        Assert.Empty(map.Log.Errors);
        map.Host.Seconds(1f);
        Assert.Equal(["Location failed to start."], map.Log.Errors);
        Assert.Equal("Pin_38.68538_-9.35402", Assert.Single(map.Pins("Pin_")).Name);
    }

    private RasterMap Map(RasterTiles tiles, LocationOption? location)
    {
        var map = new RasterMap(tiles, orthoSize: 2.5f, location: location);
        _maps.Add(map);
        return map;
    }

    private static Vector3 PinAnchor(Vector2 point) =>
        new(point.X - 1.5f * RasterMap.PinSize, point.Y + 0.5f * RasterMap.PinSize, -0.1f);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"Expected {expected}, got {actual}");

    private sealed class SilentProvider : ILocationProvider
    {
        public string Description => "a receiver that never gets a fix";

        public void Start(LocationService service) { }

        public void Update(LocationService service) { }

        public void Stop() { }
    }
}
