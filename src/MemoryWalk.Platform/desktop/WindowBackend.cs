using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using Raylib_cs;
using Texture2D = MemoryWalk.Platform.Render.Texture2D;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// The frame loop's window: input polled from Raylib, the window's size, and each frame drawn as
/// the 3D pass through the main camera and then every overlay. A frame that would show what the
/// last drawn one shows is not drawn nor presented: the turn only takes the window's events and
/// waits for the next, so a still screen costs next to nothing while routines keep their time.
/// </summary>
internal sealed class WindowBackend(int framesPerSecond, bool drawUnchangedFrames) : IFrameBackend, IDisposable
{
    private readonly DesktopInput _input = new();
    private readonly SceneDrawer _drawer = new();
    private readonly FramePacer _pacer = new(framesPerSecond);
    private ulong? _drawn;
    private bool _lastFrameIsLastDrawn;

    public List<IOverlayRenderer> Overlays { get; } = [];

    /// <summary>Whether a frame that may be the last is read back into <see cref="LastFrame"/>.</summary>
    public bool KeepFrames { get; set; }

    /// <summary>The pixels of the last drawn frame that may have been the last one.</summary>
    public Texture2D? LastFrame { get; private set; }

    /// <summary>Frames drawn and presented since the window opened.</summary>
    public int DrawnFrames { get; private set; }

    public int TextureCount => _drawer.TextureCount;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public float FrameTime => _pacer.FrameTime;

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public InputFrame PollInput(Scene scene) => _input.Poll(scene.Input.PinchFromMouse);

    /// <summary>Has the GL driver compile what the first frame draws with, while the scene is still being built.</summary>
    public void Prime()
    {
        Raylib.BeginDrawing();
        _drawer.Prime();
        Raylib.DrawRectangleRounded(new Rectangle(0, 0, 40, 20), 0.5f, 8, Raylib_cs.Color.White);
        Raylib.DrawRectangleRec(new Rectangle(0, 0, 4, 4), Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        // Not presented: the first frame clears the buffer and draws over it.
    }

    public void ForgetLastFrame()
    {
        LastFrame = null;
        _lastFrameIsLastDrawn = false;
    }

    public void Present(Scene scene, bool mayBeLast)
    {
        var digest = new FrameDigest();
        digest.Add(Width);
        digest.Add(Height);
        // A window that comes back to the front may have lost what was shown while it was covered.
        digest.Add((bool)Raylib.IsWindowFocused());
        _drawer.Gather(scene, ref digest);
        foreach (var overlay in Overlays) overlay.Gather(scene, ref digest);

        var keep = KeepFrames && mayBeLast;
        if (drawUnchangedFrames || digest.MustDraw || digest.Value != _drawn || (keep && !_lastFrameIsLastDrawn))
        {
            Raylib.BeginDrawing();
            _drawer.Draw();
            foreach (var overlay in Overlays) overlay.Draw(scene);
            if (keep) LastFrame = FrameCapture.ReadBackBuffer();
            // Ending the frame by hand: the window library's own end would take the events before the wait.
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
            _drawn = digest.Value;
            _lastFrameIsLastDrawn = keep;
            DrawnFrames++;
        }
        _pacer.EndTurn(scene);
        // After the wait, so the next turn reads what arrived during it.
        Raylib.PollInputEvents();
    }

    public void Dispose() => _drawer.Dispose();
}
