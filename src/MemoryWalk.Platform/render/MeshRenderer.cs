using System.Numerics;

namespace MemoryWalk.Platform.Render;

/// <summary>Draws one primitive shape with the renderer's material (plain white when it has none).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh Mesh { get; set; } = Mesh.Cube;

    public override Bounds Bounds => Bounds.Around(Vector3.Zero, MeshSize.Of(Mesh), Transform.LocalToWorld);
}
