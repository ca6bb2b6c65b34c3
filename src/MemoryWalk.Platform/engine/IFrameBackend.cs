namespace MemoryWalk.Platform.Engine;

/// <summary>
/// What a <see cref="FrameLoop"/> runs on: where input comes from, how big the screen is, how much
/// time a frame took, and where the finished frame goes. A window draws it; headless, nothing does.
/// </summary>
public interface IFrameBackend
{
    /// <summary>Whether the visitor asked to quit (a window's close button).</summary>
    bool CloseRequested { get; }

    /// <summary>The real time the last frame took, in seconds.</summary>
    float FrameTime { get; }

    int Width { get; }

    int Height { get; }

    /// <summary>This frame's input as the devices (or a test's script) give it.</summary>
    InputFrame PollInput(Scene scene);

    /// <summary>Takes the stepped scene's frame; <paramref name="mayBeLast"/> when the run could end on it.</summary>
    void Present(Scene scene, bool mayBeLast);
}
