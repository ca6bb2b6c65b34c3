namespace MemoryWalk.Platform.Render;

/// <summary>A rectangle of texture pixels: X and Y are its top-left corner, rows counted from the top.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);
