using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Desktop;

/// <summary>Draws in screen space over the 3D scene, after it, once per drawn frame (the UI canvas does).</summary>
public interface IOverlayRenderer
{
    /// <summary>
    /// Prepares this frame's drawing and adds what it will show to <paramref name="digest"/>; the
    /// window draws the frame only when the digest differs from the last drawn one's.
    /// </summary>
    void Gather(Scene scene, ref FrameDigest digest);

    void Draw(Scene scene);
}
