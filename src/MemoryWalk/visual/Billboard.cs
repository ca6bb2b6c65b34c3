using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Visual;

/// <summary>
/// Keeps its node parallel to the main camera's image plane: it looks the way the camera looks,
/// rather than at the camera, so labels side by side stay aligned.
/// </summary>
public sealed class Billboard : Component
{
    /// <summary>Always the main camera; a value set in the scene is replaced at start.</summary>
    public Camera? cam;

    protected override void OnBeforeFirstFrame() => cam = Scene.MainCamera;

    // After the updates, so a camera moved this frame is followed in the same frame.
    protected override void OnAfterUpdates()
    {
        if (cam.IsMissing()) cam = Scene.MainCamera;
        if (cam is null) return;
        Transform.LookAlong(cam.Transform.Forward, Vector3.UnitY);
    }
}
