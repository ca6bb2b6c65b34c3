namespace MemoryWalk.Platform.Engine;

/// <summary>The size of the drawing surface in pixels, set by the host before each frame.</summary>
public sealed class Screen
{
    /// <summary>The portrait window a phone's screen stands for, unless told otherwise.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
