using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Desktop;

/// <summary>How the desktop window opens and how long a scripted run lasts.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = Screen.DefaultWidth;

    public int Height { get; init; } = Screen.DefaultHeight;

    public string Title { get; init; } = "MemoryWalk";

    /// <summary>The window's icon (RGBA); none keeps the window system's own.</summary>
    public Render.Texture2D? Icon { get; init; }

    /// <summary>Frames a second the loop paces itself to; 0 runs as fast as it can (tests, benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Stop after this many frames (scripted runs); null runs until the window is closed.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Where the last frame is saved as PNG when the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// 4× multisample antialiasing; null decides by the display: on where GL runs on a GPU, off on a
    /// software renderer, where it doubles the cost of every frame.
    /// </summary>
    public bool? Multisample { get; init; }

    /// <summary>
    /// Draw and present every frame, also one that shows what the last one showed (benchmarks that
    /// time the drawing); otherwise such a frame is skipped.
    /// </summary>
    public bool DrawUnchangedFrames { get; init; }

    /// <summary>Keep the last frame's pixels in <see cref="DesktopHost.LastFrame"/> (tests).</summary>
    public bool KeepLastFrame { get; init; }
}
