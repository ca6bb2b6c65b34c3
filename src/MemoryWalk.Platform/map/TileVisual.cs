using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Map;

/// <summary>How a tile node is drawn: an unlit textured plane in the map plane.</summary>
internal static class TileVisual
{
    /// <summary>Side of the plane mesh in its own units.</summary>
    public const float PlaneSize = 10f;

    private static readonly Material Look = new("Map tile") { Unlit = true };

    /// <summary>The tile's texture is the renderer's own, so a material given to the tiles from outside changes their look, never their image.</summary>
    public static void Attach(SceneNode node, Texture2D texture) =>
        node.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, OwnTexture = texture, Material = Look });
}
