using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Map;

/// <summary>How a tile node is drawn: a flat textured square in the map plane.</summary>
internal static class TileVisual
{
    /// <summary>Side of the mesh the tile is drawn with, in its own units.</summary>
    public const float PlaneSize = 1f;

    public static void Attach(SceneNode node, Texture2D texture)
    {
    }
}
