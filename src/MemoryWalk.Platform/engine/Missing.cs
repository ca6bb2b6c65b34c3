using System.Diagnostics.CodeAnalysis;

namespace MemoryWalk.Platform.Engine;

/// <summary>A reference to a node or component counts as missing when it is null or destroyed.</summary>
public static class Missing
{
    public static bool IsMissing([NotNullWhen(false)] this SceneNode? node) => node is null || node.IsDestroyed;

    public static bool IsMissing([NotNullWhen(false)] this Component? component) => component is null || component.IsDestroyed;

    public static bool IsMissing([NotNullWhen(false)] this Transform? transform) => transform is null || transform.Node.IsDestroyed;
}
