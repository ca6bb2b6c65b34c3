using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.UI;

/// <summary>
/// Makes the node as tall as its content wants for its width: the wrapped text of its label, or
/// the stacked children of its vertical layout. Its width still comes from anchors and size.
/// </summary>
public sealed class HeightFitter : Component;
