using System.ComponentModel.DataAnnotations;
using System.Numerics;
using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;
using CategoryAttribute = System.ComponentModel.CategoryAttribute;
using DescriptionAttribute = System.ComponentModel.DescriptionAttribute;

namespace MemoryWalk.Visual;

/// <summary>
/// Places the perspective camera on its node for the screen's shape: at the reference pose on
/// screens as narrow as the reference phone or narrower, backed away along its line of sight on
/// wider ones, so the map keeps its width in view.
/// </summary>
public sealed class ResponsiveUICamera : Component
{
    [Category("Reference Setup"), Description("Camera position that looks correct on your reference device.")]
    public Vector3 referencePosition = new(0f, 114f, -67f);

    [Category("Reference Setup"), Description("Camera rotation that looks correct.")]
    public Vector3 referenceRotation = new(60f, 0f, 0f);

    [Category("Reference Setup"), Description("Reference phone aspect ratio.")]
    public float referenceAspect = 0.5625f;

    [Category("Responsive"), Description("How strongly the camera reacts to aspect ratio changes."), Range(0f, 1f)]
    public float responsiveAmount = 1f;

    private Camera cam = null!;
    private int lastWidth;
    private int lastHeight;

    protected override void OnCreated()
    {
        cam = Node.GetComponent<Camera>()!;
        cam.Orthographic = false;
        ApplyCamera();
        lastWidth = Scene.Screen.Width;
        lastHeight = Scene.Screen.Height;
    }

    protected override void OnBeforeFirstFrame() => ApplyCamera();

    protected override void OnEveryFrame()
    {
        var screen = Scene.Screen;
        if (screen.Width == lastWidth && screen.Height == lastHeight) return;
        lastWidth = screen.Width;
        lastHeight = screen.Height;
        ApplyCamera();
    }

    public void ApplyCamera()
    {
        var screen = Scene.Screen;
        if (screen.Width < 1 || screen.Height < 1) return;

        var ratio = ((float)screen.Width / screen.Height) / referenceAspect;
        var rotation = Rotation.Euler(referenceRotation);
        var position = referencePosition;
        if (ratio > 1f)
        {
            var t = Math.Clamp(responsiveAmount, 0f, 1f);
            var f = 1f + (ratio - 1f) * t;
            var forward = Vector3.Transform(Rotation.Forward, rotation);
            var d = referencePosition.Length();
            position = referencePosition - forward * ((f - 1f) * d);
        }
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}
