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

    /// <summary>How much one step of the text size (Ctrl and + or –, the settings' buttons) changes it.</summary>
    public const float TextScaleStep = 0.25f;

    private float _textScale = 1f;

    public int Width { get; private set; } = DefaultWidth;

    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Kept within <see cref="MinTextScale"/> and <see cref="MaxTextScale"/>.</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsNaN(value) ? MinTextScale : Math.Clamp(value, MinTextScale, MaxTextScale);
    }

    /// <summary>
    /// One step larger (+1) or smaller (-1), counted from 1 so a scale given on the command line
    /// (1.3, say) steps onto the grid.
    /// </summary>
    public void StepTextScale(int direction)
    {
        var steps = (TextScale - MinTextScale) / TextScaleStep;
        var onGrid = direction > 0 ? MathF.Floor(steps + 1e-3f) : MathF.Ceiling(steps - 1e-3f);
        TextScale = MinTextScale + (onGrid + direction) * TextScaleStep;
    }

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
