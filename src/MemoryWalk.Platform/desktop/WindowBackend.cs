using MemoryWalk.Platform.Engine;
using Raylib_cs;
using Texture2D = MemoryWalk.Platform.Render.Texture2D;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// The frame loop's window: input polled from Raylib, the window's size, and each frame drawn as
/// the 3D pass through the main camera and then every overlay.
/// </summary>
internal sealed class WindowBackend : IFrameBackend, IDisposable
{
    private readonly DesktopInput _input = new();
    private readonly SceneDrawer _drawer = new();

    public List<IOverlayRenderer> Overlays { get; } = [];

    /// <summary>Whether a frame that may be the last is read back into <see cref="LastFrame"/>.</summary>
    public bool KeepFrames { get; set; }

    public Texture2D? LastFrame { get; set; }

    public int TextureCount => _drawer.TextureCount;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public float FrameTime => Raylib.GetFrameTime();

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public InputFrame PollInput(Scene scene) => _input.Poll(scene.Input.PinchFromMouse);

    public void Present(Scene scene, bool mayBeLast)
    {
        Raylib.BeginDrawing();
        _drawer.Draw(scene);
        foreach (var overlay in Overlays) overlay.Draw(scene);
        if (KeepFrames && mayBeLast) LastFrame = FrameCapture.ReadBackBuffer();
        Raylib.EndDrawing();
    }

    public void Dispose() => _drawer.Dispose();
}
