using MemoryWalk.Platform.Engine;
using Raylib_cs;
using Texture2D = MemoryWalk.Platform.Render.Texture2D;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// A real window that runs scenes through the <see cref="FrameLoop"/>, drawing each frame with
/// Raylib (see <see cref="WindowBackend"/>).
/// Raylib keeps one window per process, so only one host can be open at a time; create it (and
/// everything that loads GPU resources, such as fonts) on the thread that runs it.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const string NoWindow = "Could not open a window. Is a display available? Without one, run under xvfb-run.";

    private static int _open;

    private readonly WindowBackend _window;
    private bool _disposed;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        Options = options ?? new DesktopHostOptions();
        if (Interlocked.Exchange(ref _open, 1) == 1) throw new InvalidOperationException("A desktop window is already open in this process.");

        // Held until the window is open: see X11Probe.
        using var display = DisplayProbe.Inspect();
        if (!display.Available)
        {
            _open = 0;
            throw new InvalidOperationException(NoWindow);
        }
        PrimaryButtonEvents.Prepare();
        Multisampled = Options.Multisample ?? display.HardwareGl;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (Multisampled ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            _open = 0;
            throw new InvalidOperationException(NoWindow);
        }
        if (Options.Icon is { } icon) SetIcon(icon);
        // Escape is the app's key, not a way to quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        _window = new WindowBackend(Options.TargetFps, Options.DrawUnchangedFrames);
        _window.Prime();
        Loop = new FrameLoop(_window);
    }

    public DesktopHostOptions Options { get; }

    // The window system copies the pixels, so they need to hold still only for the call.
    private static unsafe void SetIcon(Texture2D icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            Raylib.SetWindowIcon(new Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Whether the window asked for 4× multisampling (see <see cref="DesktopHostOptions.Multisample"/>).</summary>
    public bool Multisampled { get; }

    /// <summary>
    /// The pixels of the last frame of the latest run (RGBA, rows from the top), kept when the
    /// options ask for a screenshot or for the last frame.
    /// </summary>
    public Texture2D? LastFrame => _window.LastFrame;

    /// <summary>Why the latest run's screenshot could not be saved; null when it was, or none was asked for.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Frames (turns of the loop) run by the latest run, drawn or not.</summary>
    public int FramesRun => Loop.Frames;

    /// <summary>Frames drawn and presented since the window opened; an unchanged frame is not.</summary>
    public int FramesDrawn => _window.DrawnFrames;

    /// <summary>How many textures currently have a GPU copy.</summary>
    public int UploadedTextureCount => _window.TextureCount;

    /// <summary>The loop the window's frames run in; its input script and stop drive a scripted run.</summary>
    public FrameLoop Loop { get; }

    public void AddOverlay(IOverlayRenderer overlay) => _window.Overlays.Add(overlay);

    public void RemoveOverlay(IOverlayRenderer overlay) => _window.Overlays.Remove(overlay);

    /// <summary>
    /// Runs <paramref name="scene"/> until the window is closed, <see cref="FrameLoop.Stop"/> is called or
    /// <paramref name="frameLimit"/> (else the options' limit) frames have run, then saves
    /// the screenshot if one is asked for. With <paramref name="fixedStep"/> every frame advances
    /// the scene by that many seconds whatever it took, so a test's scene time runs at full speed.
    /// </summary>
    public void Run(Scene scene, int? frameLimit = null, float? fixedStep = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _window.KeepFrames = Options.ScreenshotPath is not null || Options.KeepLastFrame;
        _window.ForgetLastFrame();
        ScreenshotError = null;
        Loop.Run(scene, frameLimit ?? Options.FrameLimit, fixedStep);

        if (Options.ScreenshotPath is { } path && LastFrame is { } frame) ScreenshotError = TrySaveScreenshot(scene.Log, frame, path);
    }

    /// <summary>Saves the frame; a failure is one error line in the log, and its text is returned.</summary>
    internal static string? TrySaveScreenshot(Log log, Texture2D frame, string path)
    {
        try
        {
            FrameCapture.SavePng(frame, path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var error = $"Could not save the screenshot to {path}: {e.Message}";
            log.Error(error);
            return error;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _window.Dispose();
        Raylib.CloseWindow();
        _open = 0;
    }
}
