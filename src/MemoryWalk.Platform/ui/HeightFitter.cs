using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// Makes the node as tall as its content wants for its width: the wrapped text of its label, or
/// the stacked children of its vertical layout, and never less than <see cref="MinHeight"/>.
/// Its width still comes from anchors and size.
/// </summary>
public sealed class HeightFitter : Component
{
    /// <summary>Canvas units; short content still gets this much room (a tap target, a card's mark).</summary>
    public float MinHeight { get; set; }
}
