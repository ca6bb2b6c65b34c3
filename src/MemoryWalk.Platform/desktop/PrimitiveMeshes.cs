using System.Numerics;
using Raylib_cs;
using Mesh = MemoryWalk.Platform.Render.Mesh;

namespace MemoryWalk.Platform.Desktop;

/// <summary>The GPU meshes of our primitive shapes, built once per window in Raylib's axes.</summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    private readonly Raylib_cs.Mesh[] _meshes = new Raylib_cs.Mesh[Enum.GetValues<Mesh>().Length];
    private readonly Matrix4x4[] _offsets = new Matrix4x4[Enum.GetValues<Mesh>().Length];

    public PrimitiveMeshes()
    {
        Add(Mesh.Cube, Raylib.GenMeshCube(1f, 1f, 1f));
        Add(Mesh.Cylinder, Raylib.GenMeshCylinder(0.5f, 2f, 24));
        Add(Mesh.Sphere, Raylib.GenMeshSphere(0.5f, 12, 24));
        Add(Mesh.Quad, BuildQuad());
        Add(Mesh.Plane, Raylib.GenMeshPlane(10f, 10f, 1, 1));
    }

    public Raylib_cs.Mesh this[Mesh mesh] => _meshes[(int)mesh];

    /// <summary>Moves the generated mesh so it is centred on its node (Raylib grows cylinders up from their base).</summary>
    public Matrix4x4 Offset(Mesh mesh) => _offsets[(int)mesh];

    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
    }

    private void Add(Mesh kind, Raylib_cs.Mesh mesh)
    {
        var box = Raylib.GetMeshBoundingBox(mesh);
        _meshes[(int)kind] = mesh;
        _offsets[(int)kind] = Matrix4x4.CreateTranslation(-(box.Min + box.Max) / 2f);
    }

    /// <summary>
    /// A unit quad facing Raylib's +z (our −z), counter-clockwise from the front, with the
    /// texture's top-left corner at the quad's top-left as the viewer sees it.
    /// </summary>
    private static Raylib_cs.Mesh BuildQuad()
    {
        float[] vertices = [-0.5f, 0.5f, 0f, -0.5f, -0.5f, 0f, 0.5f, -0.5f, 0f, 0.5f, 0.5f, 0f];
        float[] texCoords = [0f, 0f, 0f, 1f, 1f, 1f, 1f, 0f];
        float[] normals = [0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f];
        ushort[] indices = [0, 1, 2, 0, 2, 3];
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = 4,
            TriangleCount = 2,
            Vertices = Copy(vertices),
            TexCoords = Copy(texCoords),
            Normals = Copy(normals),
            Indices = Copy(indices),
        };
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }

    // Raylib frees mesh arrays with its own allocator when the mesh is unloaded.
    private static T* Copy<T>(T[] values) where T : unmanaged
    {
        var target = (T*)Raylib.MemAlloc((uint)(values.Length * sizeof(T)));
        values.CopyTo(new Span<T>(target, values.Length));
        return target;
    }
}
