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
    private readonly SceneEvent _cancel = new();

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases draw in ascending order; the last drawn is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Its controls join the keyboard's ring of the canvas drawn next over it, rather than being
    /// out of reach under it: a map's markers under the screen's buttons.
    /// </summary>
    public bool JoinsRingAbove { get; set; }

    /// <summary>What Enter presses while nothing has the keyboard focus (a dialog's main answer).</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>Escape, while this canvas has the keyboard: Back, or a dialog's refusal.</summary>
    public event Action Cancel { add => _cancel.Add(value); remove => _cancel.Remove(value); }

    internal void RaiseCancel() => _cancel.Raise();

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
        var canvases = InDrawOrder(scene);
        for (var i = 0; i < canvases.Count; i++) canvases[i].UpdateLayout();
    }

    /// <summary>
    /// The scene's active canvases in drawing order: by sort order, and in the order they became
    /// active where that is equal. Kept up to date by the canvases, so asking costs nothing.
    /// </summary>
    public static IReadOnlyList<Canvas> InDrawOrder(Scene scene)
    {
        var canvases = Active(scene);
        // Insertion sort: stable, and the list is almost always sorted already.
        for (var i = 1; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var j = i - 1;
            for (; j >= 0 && canvases[j].SortOrder > canvas.SortOrder; j--) canvases[j + 1] = canvases[j];
            canvases[j + 1] = canvas;
        }
        return canvases;
    }

    protected internal override void OnBecameActive() => Active(Scene).Add(this);

    protected internal override void OnBecameInactive() => Active(Scene).Remove(this);

    private static List<Canvas> Active(Scene scene) => scene.Services.Get(static _ => new ActiveCanvases()).List;

    /// <summary>A scene's active canvases, in the order they became active.</summary>
    private sealed class ActiveCanvases
    {
        public List<Canvas> List { get; } = [];
    }

    protected internal override void OnAfterUpdates() => UpdateLayout();
}
