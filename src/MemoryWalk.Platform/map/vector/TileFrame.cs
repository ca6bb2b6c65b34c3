namespace MemoryWalk.Platform.Map.Vector;

/// <summary>
/// Where the source tile's units land in the drawn tile's pixels. Vector tiles count y down from
/// the tile's north edge, as pixels do, over an extent (4096 by default) per tile side; an
/// over-zoomed drawn tile sees a 2^dz-th of its source, scaled up.
/// </summary>
internal readonly struct TileFrame
{
    private readonly double _scale;
    private readonly double _offsetX;
    private readonly double _offsetY;

    public TileFrame(TileId source, TileId drawn, int pixels, uint extent)
    {
        var dz = drawn.Z - source.Z;
        var k = (double)(1L << dz);
        _scale = k * pixels / extent;
        _offsetX = (drawn.X - source.X * k) * pixels;
        _offsetY = (drawn.Y - source.Y * k) * pixels;
    }

    public float PixelX(int x) => (float)(x * _scale - _offsetX);

    public float PixelY(int y) => (float)(y * _scale - _offsetY);
}
