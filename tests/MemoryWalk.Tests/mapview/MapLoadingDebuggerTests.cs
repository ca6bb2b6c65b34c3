using MemoryWalk.Mapview;
using MemoryWalk.Platform.IO;
using MemoryWalk.Platform.Map;
using MemoryWalk.Platform.Render;
using MemoryWalk.TestSupport;

namespace MemoryWalk.Tests.Mapview;

public sealed class MapLoadingDebuggerTests : IDisposable
{
    // Disabled, so each test says when the map sets itself up.
    private readonly TestMap _map = new(configure: m => m.Enabled = false);

    public void Dispose() => _map.Dispose();

    private Material Unlit => _map.Scene.Resources.Load<Material>("UnlitTileMaterial")!;

    private MapLoadingDebugger AddDebugger(MapView? map) =>
        _map.Scene.CreateNode("MapLoadingDebugger").AddComponent(new MapLoadingDebugger { map = map });

    /// <summary>Something with its own look hanging under the map's Root, as pins do.</summary>
    private MeshRenderer AddUnderRoot(string name) =>
        _map.Map.Root.Node.AddChild(name).AddComponent(new MeshRenderer { Mesh = Mesh.Cube, Material = new Material(name) });

    [Fact]
    public void CreationEmptiesTheTileCacheAndStopsItsAutomaticRefresh()
    {
        var cache = _map.Services.TileCache;
        cache.Memory.Put("tile", new DecodedImage(1, 1, [1, 2, 3, 255]));
        cache.Disk.Put("tile", new DiskTileEntry([1, 2, 3], DateTimeOffset.UtcNow.AddDays(7)));

        AddDebugger(null);

        Assert.Equal(0, cache.Memory.Count);
        Assert.Equal(0, cache.Disk.Count);
        Assert.False(_map.Services.TileCacheAutoRefresh);
        Assert.False(cache.AutoRefresh);
    }

    [Fact]
    public void BothSubscriptionsHearInitializedButTheMaterialIsAppliedOnce()
    {
        AppResources.RegisterTo(_map.Scene);
        // Around the debugger's first subscription: one handler puts a renderer under Root, the
        // other notes what the debugger gave it and repaints it before the forwarding handler runs.
        MeshRenderer? pin = null;
        Material? given = null;
        var repaint = new Material("repaint");
        _map.Map.Initialized += () => pin = AddUnderRoot("Pin");
        AddDebugger(_map.Map);
        _map.Map.Initialized += () =>
        {
            given = pin!.Material;
            pin.Material = repaint;
        };

        _map.Map.Enabled = true;
        _map.Host.Frames(3);

        Assert.Same(Unlit, given);
        Assert.Same(repaint, pin!.Material);
        // The tiles come after Initialized and keep their own material.
        Assert.NotEmpty(_map.TileRenderers);
        Assert.All(_map.TileRenderers, r => Assert.Equal("Map tile", r.Material!.Name));
    }

    [Fact]
    public void TilesPresentInItsFirstFrameGetTheMaterialThenButLaterTilesKeepTheirOwn()
    {
        AppResources.RegisterTo(_map.Scene);
        _map.Map.Enabled = true;
        _map.Host.Frame();
        var first = _map.TileRenderers;

        AddDebugger(null);
        _map.Host.Frame();

        Assert.NotEmpty(first);
        // The map keeps each tile's texture under a material given from outside, so by now it holds a copy.
        Assert.All(first, r => Assert.Equal(("UnlitTileMaterial", true), (r.Material!.Name, r.Material.Unlit)));

        _map.Map.SetView(new LatLon(38.70, -9.16), 16f);
        _map.Host.Frame();

        var later = _map.TileRenderers.Except(first).ToList();
        Assert.NotEmpty(later);
        Assert.All(later, r => Assert.Equal("Map tile", r.Material!.Name));
    }

    [Theory]
    [InlineData(9.5f, true)]
    [InlineData(10.5f, false)]
    public void TheWaitForTilesGivesUpAfterTenSeconds(float secondsWithoutTiles, bool applied)
    {
        AppResources.RegisterTo(_map.Scene);
        AddDebugger(_map.Map);
        _map.Host.Seconds(secondsWithoutTiles);

        var pin = AddUnderRoot("Pin");
        _map.Host.Frame();

        Assert.Equal(applied, ReferenceEquals(Unlit, pin.Material));
    }

    [Theory]
    [InlineData("deactivation")]
    [InlineData("Cleanup")]
    public void AWaitEndedEarlyAppliesNothingUntilTheMapSetsItselfUp(string end)
    {
        AppResources.RegisterTo(_map.Scene);
        var debugger = AddDebugger(_map.Map);
        // The map has not set itself up: the debugger waits, with nothing under Root yet.
        _map.Host.Frame();

        if (end == "Cleanup") debugger.Cleanup();
        else debugger.Node.SetActive(false);
        var pin = AddUnderRoot("Pin");
        _map.Host.Frames(3);
        Assert.Equal("Pin", pin.Material!.Name);

        // After deactivation only the forwarding handler still listens.
        _map.Map.Enabled = true;
        _map.Host.Frame();
        Assert.Same(Unlit, pin.Material);
    }

    [Fact]
    public void AMaterialMissingAtTheFirstAttemptIsNeverLookedForAgain()
    {
        AddDebugger(_map.Map);
        _map.Map.Enabled = true;
        _map.Host.Frame();

        AppResources.RegisterTo(_map.Scene);
        var pin = AddUnderRoot("Pin");
        // The waiting routine finds tiles under Root now, and would apply the material if it could.
        _map.Host.Frames(3);

        Assert.Equal("Pin", pin.Material!.Name);
        Assert.All(_map.TileRenderers, r => Assert.Equal("Map tile", r.Material!.Name));
    }
}
