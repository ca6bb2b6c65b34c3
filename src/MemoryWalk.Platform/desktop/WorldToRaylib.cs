using System.Numerics;
using MemoryWalk.Platform.Render;
using Rl = Raylib_cs;

namespace MemoryWalk.Platform.Desktop;

/// <summary>
/// The one place our left-handed world (x right, y up, z away from the viewer) meets Raylib's
/// right-handed one. Mirroring z maps one onto the other. A node's matrix is conjugated by that
/// mirror, which keeps its determinant, so meshes built in Raylib's axes keep their winding and
/// back faces cull as Raylib expects. Raylib also wants column-vector matrices: the transpose of
/// System.Numerics' row-vector ones.
/// </summary>
internal static class WorldToRaylib
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>The model matrix for a Raylib mesh drawn at a node; <paramref name="meshOffset"/> places the mesh in its own axes first.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld, Matrix4x4 meshOffset) =>
        Matrix4x4.Transpose(meshOffset * MirrorZ * localToWorld * MirrorZ);

    public static Rl.Camera3D Camera(Camera camera)
    {
        var t = camera.Transform;
        var position = Point(t.Position);
        return new Rl.Camera3D
        {
            Position = position,
            Target = position + Direction(t.Forward),
            Up = Direction(t.Up),
            // Raylib's orthographic camera takes the full view height where a perspective one takes the angle.
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? Rl.CameraProjection.Orthographic : Rl.CameraProjection.Perspective,
        };
    }

    public static Rl.Color Color(Color color) => new(Byte(color.R), Byte(color.G), Byte(color.B), Byte(color.A));

    private static byte Byte(float channel) => (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
