namespace MemoryWalk.Platform.Engine;

/// <summary>
/// The drawing surface: its size in pixels, set by the host before each frame, and the reader's
/// text size, a factor on every label's size (as a phone's font-size setting is).
/// </summary>
public sealed class Screen
{
    /// <summary>The portrait window a phone's screen stands for, unless told otherwise.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public const float MinTextScale = 1f, MaxTextScale = 2f;

    private float _textScale = 1f;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Kept within <see cref="MinTextScale"/> and <see cref="MaxTextScale"/>.</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsNaN(value) ? MinTextScale : Math.Clamp(value, MinTextScale, MaxTextScale);
    }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
