using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

namespace MemoryWalk.Platform.Map;

/// <summary>How a tile node is drawn: an unlit textured plane in the map plane.</summary>
internal static class TileVisual
{
    /// <summary>Side of the plane mesh in its own units.</summary>
    public const float PlaneSize = 10f;

    public static MeshRenderer Attach(SceneNode node, Texture2D texture) =>
        node.AddComponent(new MeshRenderer { Mesh = Mesh.Plane, Material = new Material("Map tile") { Texture = texture, Unlit = true } });

    /// <summary>
    /// A material given to a tile from outside (one shared unlit material, say) would show one
    /// texture on every tile: take its look, keep the tile's own texture.
    /// </summary>
    public static void KeepTexture(MeshRenderer renderer, Texture2D texture)
    {
        if (renderer.Material is { } material && ReferenceEquals(material.Texture, texture)) return;
        var look = renderer.Material;
        renderer.Material = new Material(look?.Name ?? "Map tile") { Texture = texture, Unlit = look?.Unlit ?? true, Color = look?.Color ?? Color.White };
    }
}
