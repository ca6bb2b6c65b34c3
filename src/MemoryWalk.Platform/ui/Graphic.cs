using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.UI;

/// <summary>Something a canvas draws in its node's <see cref="UiRect"/>: an image or a label.</summary>
public abstract class Graphic : Component
{
    private UiRect? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Takes part in pointer hit tests: it can be pressed, and it hides what lies behind it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The state colour of the widget that owns this graphic, multiplied in at draw time.</summary>
    internal Color Tint { get; set; } = Color.White;

    public UiRect? Rect => _rect is { IsDestroyed: false } ? _rect : _rect = Node.GetComponent<UiRect>();
}
