using System.Numerics;
using MemoryWalk.Tilemap;

namespace MemoryWalk.Tests.Tilemap;

public class TileMathTests
{
    [Theory]
    // The worked example, in single precision.
    [InlineData(38.685375f, -9.35402f, 15, 15532.576f, 12560.016f)]
    [InlineData(0f, 0f, 0, 0.5f, 0.5f)]
    // The equator is the middle row, Greenwich the middle column, exactly.
    [InlineData(0f, 0f, 15, 16384f, 16384f)]
    [InlineData(0f, 180f, 3, 8f, 4f)]
    [InlineData(0f, -180f, 3, 0f, 4f)]
    // Nothing is checked: a longitude past −180 gives a negative column.
    [InlineData(0f, -270f, 0, -0.25f, 0.5f)]
    public void LatLongToTileFloatGivesFractionalTileNumbers(float lat, float lon, int zoom, float x, float y)
    {
        var t = Mapping.LatLongToTileFloat(lat, lon, zoom);
        Assert.Equal(x, t.X, 0.002f);
        Assert.Equal(y, t.Y, 0.002f);
    }

    [Theory]
    [InlineData(38.685375f, -9.35402f, 15, 15532, 12560)]
    [InlineData(0f, 0f, 0, 0, 0)]
    // Longitude 180 is one past the last column.
    [InlineData(0f, 180f, 3, 8, 4)]
    // Negative fractions floor away from zero.
    [InlineData(0f, -270f, 0, -1, 0)]
    // Just west of the boundary between columns 4 and 5 at zoom 3 (longitude 45).
    [InlineData(10f, 44.999f, 3, 4, 3)]
    public void LatLongToTileFloorsToTheTileThatHoldsThePoint(float lat, float lon, int zoom, int x, int y) =>
        Assert.Equal((x, y), Mapping.LatLongToTile(lat, lon, zoom));

    [Theory]
    // Tile step 1 (tileSize 100): camera x and y are the quotients themselves; halves round to even.
    [InlineData(0f, 0f, 10f, 20f)]
    [InlineData(0.5f, 0f, 10f, 20f)]
    [InlineData(1.5f, 0f, 12f, 20f)]
    [InlineData(2.5f, 0f, 12f, 20f)]
    [InlineData(3.5f, 0f, 14f, 20f)]
    [InlineData(-2.5f, 0f, 8f, 20f)]
    [InlineData(0.49f, 0f, 10f, 20f)]
    // North (up) is a smaller row number.
    [InlineData(0f, 1f, 10f, 19f)]
    [InlineData(0f, -1.5f, 10f, 22f)]
    public void CameraToTileCoordsRoundsTheCameraToTheNearestTile(float cameraX, float cameraY, float x, float y) =>
        Assert.Equal(new Vector2(x, y), Mapping.CameraToTileCoords(new Vector3(cameraX, cameraY, -10f), 100f, new Vector2(10f, 20f)));

    [Theory]
    // Portrait: the height decides; landscape: the width. Tile step 2.56.
    [InlineData(6f, 0.5625f, 3)]
    [InlineData(3f, 2f, 3)]
    [InlineData(2.5f, 0.5625f, 1)]
    [InlineData(2.56f, 1f, 1)]
    [InlineData(20f, 0.5625f, 8)]
    public void CalculateTileRangeCoversTheViewInTileSteps(float orthoSize, float aspect, int range) =>
        Assert.Equal(range, Mapping.CalculateTileRange(orthoSize, aspect, 256f));
}
