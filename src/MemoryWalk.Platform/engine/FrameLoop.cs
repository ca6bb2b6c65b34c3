namespace MemoryWalk.Platform.Engine;

/// <summary>
/// The one frame loop, in a window or without one: poll input, apply the scripted input, size the
/// screen, step the scene, hand the frame to the backend.
/// </summary>
public sealed class FrameLoop(IFrameBackend backend)
{
    /// <summary>A stalled frame (a breakpoint, a dragged window) steps the scene by at most this much.</summary>
    public const float MaxStep = 0.1f;

    private bool _stopRequested;

    /// <summary>
    /// Called with every frame's input as the backend gave it, just before the scene steps: a
    /// script (the demo) puts its own presses and keys there, so they take the real input path.
    /// </summary>
    public Action<InputFrame>? InputScript { get; set; }

    /// <summary>Frames run by the latest <see cref="Run"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Ends the run in progress once the current frame is presented.</summary>
    public void Stop() => _stopRequested = true;

    /// <summary>
    /// Runs frames until the backend is closed, <see cref="Stop"/> is called or
    /// <paramref name="frameLimit"/> frames have run. With <paramref name="fixedStep"/> every frame
    /// advances the scene by that many seconds whatever it took.
    /// </summary>
    public void Run(Scene scene, int? frameLimit, float? fixedStep)
    {
        Frames = 0;
        _stopRequested = false;
        while (Frames != frameLimit && !_stopRequested && !backend.CloseRequested)
        {
            Frame(scene, fixedStep ?? MathF.Min(backend.FrameTime, MaxStep));
            Frames++;
            // Without a limit any frame may be the last; so is the frame a stopped run ends on.
            backend.Present(scene, frameLimit is null || Frames == frameLimit || _stopRequested);
        }
    }

    /// <summary>One frame outside a run, stepped by <paramref name="step"/> seconds.</summary>
    public void Step(Scene scene, float step)
    {
        Frame(scene, step);
        backend.Present(scene, mayBeLast: true);
    }

    private void Frame(Scene scene, float step)
    {
        var input = backend.PollInput(scene);
        InputScript?.Invoke(input);
        scene.Screen.Resize(backend.Width, backend.Height);
        scene.Step(step, input);
    }
}
