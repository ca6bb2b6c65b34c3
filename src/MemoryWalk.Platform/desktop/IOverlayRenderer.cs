using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Desktop;

/// <summary>Draws in screen space over the 3D scene, after it, once per frame (the UI canvas does).</summary>
public interface IOverlayRenderer
{
    void Draw(Scene scene);
}
