using System.Numerics;
using MemoryWalk.Platform.Engine;

namespace MemoryWalk.Platform.Physics;

/// <summary>
/// A rectangle in the node's local x-y plane. The 2D world is the world x-y plane: the rectangle
/// is seen along z, so a node turned about x or y narrows it, and one seen edge-on covers nothing.
/// </summary>
public sealed class BoxCollider2D : Component
{
    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>
    /// Where the 2D ray first meets the rectangle (t = 0 when it starts inside), and the world z of
    /// the rectangle there, which decides what lies in front.
    /// </summary>
    internal bool Raycast(Vector2 origin, Vector2 direction, out float distance, out float z)
    {
        distance = z = 0f;
        var m = Transform.LocalToWorld;
        // Local x and y axes and the local origin as they fall on the world x-y plane.
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var det = ax.X * ay.Y - ax.Y * ay.X;
        // Against the box's own area: a node turned 90° in floats still projects a sliver.
        var area = new Vector3(m.M11, m.M12, m.M13).Length() * new Vector3(m.M21, m.M22, m.M23).Length();
        if (MathF.Abs(det) <= 1e-6f * area) return false;

        Vector2 ToLocal(Vector2 v) => new((v.X * ay.Y - v.Y * ay.X) / det, (ax.X * v.Y - ax.Y * v.X) / det);
        var localOrigin = ToLocal(origin - new Vector2(m.M41, m.M42));
        var localDirection = ToLocal(direction);
        var half = Vector2.Abs(Size) / 2f;
        if (!BoxIntersection.Enter(
                new Vector3(localOrigin, 0f), new Vector3(localDirection, 0f),
                new Vector3(Offset - half, 0f), new Vector3(Offset + half, 0f), out distance, out _))
            return false;

        var local = localOrigin + localDirection * distance;
        z = m.M43 + local.X * m.M13 + local.Y * m.M23;
        return true;
    }
}
