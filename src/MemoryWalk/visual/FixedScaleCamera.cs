using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Visual;

/// <summary>
/// Places the perspective camera on its node so that the ground in the middle of the view keeps
/// one scale, in window pixels per world unit, at every window size and shape: on the reference
/// line of sight, as far back from the ground point it looks at as the window is tall against
/// <see cref="referenceHeight"/>. A wider window shows more to the sides, a taller one more ahead
/// and behind; a resize keeps the point in the middle and the scale.
/// </summary>
public sealed class FixedScaleCamera : Component
{
    public Vector3 referencePosition = new(0f, 114f, -67f);

    public Vector3 referenceRotation = new(60f, 0f, 0f);

    /// <summary>The window height, in pixels, at which the camera stands at <see cref="referencePosition"/>.</summary>
    public float referenceHeight = Screen.DefaultHeight;

    private int _appliedHeight;

    protected override void OnCreated()
    {
        Node.GetComponent<Camera>()!.Orthographic = false;
        Apply();
    }

    protected override void OnEveryFrame()
    {
        if (Scene.Screen.Height != _appliedHeight) Apply();
    }

    private void Apply()
    {
        var height = Scene.Screen.Height;
        if (height < 1) return;
        _appliedHeight = height;
        var rotation = Rotation.Euler(referenceRotation);
        var forward = Vector3.Transform(Rotation.Forward, rotation);
        // How far along the line of sight the reference pose meets the ground.
        var reach = -referencePosition.Y / forward.Y;
        var ground = referencePosition + forward * reach;
        Transform.Position = ground - forward * (reach * height / referenceHeight);
        Transform.Rotation = rotation;
    }
}
