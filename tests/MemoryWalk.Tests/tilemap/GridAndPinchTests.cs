using System.Numerics;
using MemoryWalk.Platform.Render;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Tests.Tilemap;

/// <summary>The grid's rebuilds and the pinch, with tiles that never arrive.</summary>
public sealed class GridAndPinchTests : IDisposable
{
    private readonly PendingTiles _tiles = new();
    private readonly RasterMap _map;

    public GridAndPinchTests() => _map = new RasterMap(_tiles, orthoSize: 5f);

    public void Dispose() => _map.Dispose();

    private Mapping Mapping => _map.Mapping;

    [Fact]
    public void TheFirstGridLiesAroundTheTargetsTileNeverAroundTileZero()
    {
        _map.Camera.OrthographicSize = 2.5f;
        _map.Host.Frame();

        var (x, y) = Mapping.LatLongToTile(38.71f, -9.14f, 15);
        Assert.Equal(new Vector2(x, y), Mapping.centerTile);
        Assert.Equal(2, Mapping.tileRange);
        var lines = _map.GenerateLines.ToList();
        Assert.Equal(25, lines.Count);
        // Column by column, west to east, each from north to south, laid out by the map frame.
        Assert.Equal($"Generating tile at {x - 2}, {y - 2} -> pos (-5.12, 5.12, 0.00)", lines[0]);
        Assert.Equal($"Generating tile at {x - 2}, {y - 1} -> pos (-5.12, 2.56, 0.00)", lines[1]);
        Assert.Equal($"Generating tile at {x}, {y} -> pos (0.00, 0.00, 0.00)", lines[12]);
        Assert.Equal($"Generating tile at {x + 2}, {y + 2} -> pos (5.12, -5.12, 0.00)", lines[24]);
        // Each tile asked for once, from the workers that look for it on the disk first.
        _map.RunUntil(() => _tiles.Requests.Count == 25);
        var grid = Enumerable.Range(-2, 5).SelectMany(i => Enumerable.Range(-2, 5).Select(j => (15, x + i, y + j)));
        Assert.Equal(grid.Order(), _tiles.Requests.Order());
    }

    [Fact]
    public void AGridRebuiltUnderAMovedCameraLiesUnderTheCamera()
    {
        _map.Camera.OrthographicSize = 2.5f;
        _map.Host.Frame();
        var c = Mapping.centerTile;
        _map.Log.Clear();

        _map.MoveCamera(3 * RasterMap.Step, -2 * RasterMap.Step);
        _map.Host.Frame();

        var lines = _map.GenerateLines.ToList();
        Assert.Equal($"Generating tile at {c.X + 3}, {c.Y + 2} -> pos (7.68, -5.12, 0.00)", lines[12]);
        Assert.Equal(c, Mapping.centerTile);
    }

    [Theory]
    // Spreading by 100 pixels takes one unit off the size; the clamp holds the limits exactly.
    [InlineData(5f, 300f, 400f, 4f)]
    [InlineData(5f, 400f, 300f, 6f)]
    [InlineData(2.5f, 100f, 400f, 2f)]
    [InlineData(19f, 400f, 100f, 20f)]
    public void APinchChangesTheOrthographicSizeWithinItsLimits(float size, float from, float to, float expected)
    {
        _map.Camera.OrthographicSize = size;
        var centre = new Vector2(270f, 480f);
        _map.Host.Fingers((0, centre - new Vector2(from / 2, 0f)), (1, centre + new Vector2(from / 2, 0f)));
        _map.Host.Frame();
        _map.Host.Fingers((0, centre - new Vector2(to / 2, 0f)), (1, centre + new Vector2(to / 2, 0f)));
        _map.Host.Frame();

        Assert.Equal(expected, _map.Camera.OrthographicSize, 0.0001f);
    }

    [Fact]
    public void OneFingerOrThreeDoNotPinchAndTheClampWaitsForAPinch()
    {
        _map.Camera.OrthographicSize = 30f;
        _map.Host.Fingers((0, new Vector2(100f, 100f)));
        _map.Host.Frame();
        _map.Host.Fingers((0, new Vector2(300f, 100f)));
        _map.Host.Frame();
        _map.Host.Fingers((0, new Vector2(100f, 100f)), (1, new Vector2(200f, 100f)), (2, new Vector2(300f, 100f)));
        _map.Host.Frame();
        _map.Host.Fingers((0, new Vector2(0f, 100f)), (1, new Vector2(200f, 100f)), (2, new Vector2(400f, 100f)));
        _map.Host.Frame();

        Assert.Equal(30f, _map.Camera.OrthographicSize);
    }

    [Fact]
    public void SmallSizeChangesAddUpBeforeTheyRebuild()
    {
        _map.Host.Frame();
        var rebuilds = Rebuilds();

        _map.Camera.OrthographicSize = 5.1f;
        _map.Host.Frame();
        Assert.Equal(rebuilds, Rebuilds());

        _map.Camera.OrthographicSize = 5.06f;
        _map.Host.Frame();
        Assert.Equal(rebuilds, Rebuilds());

        _map.Camera.OrthographicSize = 5.12f;
        _map.Host.Frame();
        Assert.Equal(rebuilds + 1, Rebuilds());
        Assert.Equal(5.12f, Mapping.lastOrthoSize);
    }

    [Fact]
    public void TheCameraRebuildsOnlyOnceItCrossesTheMidpointToTheNextTile()
    {
        _map.Host.Frame();
        var rebuilds = Rebuilds();

        _map.MoveCamera(0.49f * RasterMap.Step, -0.49f * RasterMap.Step);
        _map.Host.Frame();
        Assert.Equal(rebuilds, Rebuilds());

        _map.MoveCamera(0.51f * RasterMap.Step, 0f);
        _map.Host.Frame();
        Assert.Equal(rebuilds + 1, Rebuilds());
        Assert.Equal(Mapping.centerTile + new Vector2(1f, 0f), Mapping.lastCenterTile);
    }

    [Fact]
    public void ARebuildDestroysEveryTileAndTexturesPastTheMemoryBoundAreReleased()
    {
        using var map = new RasterMap(new OfflineRasterTiles(), orthoSize: 2.5f);
        map.Host.Frame();
        map.RunUntil(() => map.Mapping.activeTiles.Count == 25);
        var textures = TexturesShown(map);

        // Grids of 25 new tiles each, far apart: after six, more than the 128 kept in memory have been shown.
        for (var grid = 1; grid <= 6; grid++)
        {
            map.MoveCamera(10 * grid * RasterMap.Step, 0f);
            map.Host.Frame();
            Assert.DoesNotContain(map.TileNodes, n => textures.Contains(n.GetComponent<SpriteRenderer>()!.Sprite?.Texture!));
            if (grid == 1) Assert.All(textures, t => Assert.False(t.IsReleased));
            map.RunUntil(() => map.Mapping.activeTiles.Count == 25);
        }

        Assert.All(textures, t => Assert.True(t.IsReleased));
        Assert.All(TexturesShown(map), t => Assert.False(t.IsReleased));
    }

    [Fact]
    public void ARebuildShowsTheTilesItHadInTheSameFrameWithTheirUploadedTextures()
    {
        using var map = new RasterMap(new OfflineRasterTiles(), orthoSize: 2.5f);
        map.Host.Frame();
        map.RunUntil(() => map.Mapping.activeTiles.Count == 25);
        var before = map.Mapping.activeTiles.ToDictionary(t => t.Key, t => t.Value.GetComponent<SpriteRenderer>()!.Sprite!.Texture);

        // A size change past 0.1 rebuilds the same 25 tiles; a step east keeps 20 of them.
        map.Camera.OrthographicSize = 2.3f;
        map.Host.Frame();
        Assert.Equal(before, map.Mapping.activeTiles.ToDictionary(t => t.Key, t => t.Value.GetComponent<SpriteRenderer>()!.Sprite!.Texture));
        map.MoveCamera(RasterMap.Step, 0f);
        map.Host.Frame();

        // The very textures drawn before, so the window has their GPU copies and draws them at once.
        Assert.Equal(20, map.Mapping.activeTiles.Count);
        Assert.All(map.Mapping.activeTiles, t => Assert.Same(before[t.Key], t.Value.GetComponent<SpriteRenderer>()!.Sprite!.Texture));
    }

    private static List<Texture2D> TexturesShown(RasterMap map) =>
        map.Mapping.activeTiles.Values.Select(t => t.GetComponent<SpriteRenderer>()!.Sprite!.Texture).ToList();

    private int Rebuilds() => _map.GenerateLines.Count() / ((2 * Mapping.tileRange + 1) * (2 * Mapping.tileRange + 1));
}
