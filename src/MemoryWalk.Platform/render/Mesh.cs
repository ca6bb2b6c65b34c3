using System.Numerics;

namespace MemoryWalk.Platform.Render;

/// <summary>The primitive shapes a mesh renderer draws, each centred on its node.</summary>
public enum Mesh
{
    /// <summary>1 × 1 × 1.</summary>
    Cube,

    /// <summary>Diameter 1, height 2, along y.</summary>
    Cylinder,

    /// <summary>Diameter 1.</summary>
    Sphere,

    /// <summary>1 × 1 in the x-y plane; its visible face looks towards −z, at a camera that looks along +z.</summary>
    Quad,

    /// <summary>10 × 10 in the x-z plane, facing +y.</summary>
    Plane,
}

public static class MeshSize
{
    /// <summary>The size of the shape's box in its node's local units.</summary>
    public static Vector3 Of(Mesh mesh) => mesh switch
    {
        Mesh.Cube => Vector3.One,
        Mesh.Cylinder => new Vector3(1f, 2f, 1f),
        Mesh.Sphere => Vector3.One,
        Mesh.Quad => new Vector3(1f, 1f, 0f),
        Mesh.Plane => new Vector3(10f, 0f, 10f),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, null),
    };
}
