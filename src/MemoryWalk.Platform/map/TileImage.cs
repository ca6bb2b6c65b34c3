namespace MemoryWalk.Platform.Map;

/// <summary>A decoded tile: RGBA bytes, rows top to bottom, ready for a texture.</summary>
public sealed record TileImage(int Width, int Height, byte[] Pixels)
{
    public long ByteCount => Pixels.LongLength;
}
