using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// The root of a UI tree, drawn over the 3D scene. Its children are laid out in canvas units: the
/// window is scaled from <see cref="ReferenceResolution"/>, matching width and height in log space
/// by <see cref="MatchWidthOrHeight"/> (0 width, 1 height), so a portrait window of any size shows
/// the same layout. Layout runs after every frame's updates and whenever it is forced.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases draw in ascending order; the last drawn is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var screen = Scene.Screen;
            var logWidth = MathF.Log2(screen.Width / ReferenceResolution.X);
            var logHeight = MathF.Log2(screen.Height / ReferenceResolution.Y);
            return MathF.Pow(2, logWidth + (logHeight - logWidth) * MatchWidthOrHeight);
        }
    }

    /// <summary>The window's size in canvas units.</summary>
    public Vector2 Size => new Vector2(Scene.Screen.Width, Scene.Screen.Height) / Scale;

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    /// <summary>Lays out every active node of this canvas now; afterwards every rect is final.</summary>
    public void UpdateLayout() => CanvasLayout.Run(this);

    /// <summary>Lays out every active canvas of the scene now.</summary>
    public static void ForceUpdateAll(Scene scene)
    {
        foreach (var canvas in scene.FindAll<Canvas>())
        {
            if (canvas.IsActiveAndEnabled) canvas.UpdateLayout();
        }
    }

    /// <summary>Active canvases in drawing order.</summary>
    public static List<Canvas> InDrawOrder(Scene scene)
    {
        // OrderBy is stable: equal sort orders keep tree order.
        return [.. scene.FindAll<Canvas>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.SortOrder)];
    }

    protected internal override void OnAfterUpdates() => UpdateLayout();
}
