using System.Numerics;

namespace MemoryWalk.Platform.Physics;

/// <summary>The slab test of a ray against an axis-aligned box, shared by the 3D and 2D boxes.</summary>
internal static class BoxIntersection
{
    /// <summary>
    /// The parameter t ≥ 0 at which origin + t × direction enters [min, max], and the axis of the
    /// face it enters through; the axis is −1 when the origin is already inside.
    /// </summary>
    public static bool Enter(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float enter, out int axis)
    {
        enter = 0f;
        axis = -1;
        var exit = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = direction[i];
            if (d == 0f)
            {
                if (o < min[i] || o > max[i]) return false;
                continue;
            }
            var near = (min[i] - o) / d;
            var far = (max[i] - o) / d;
            if (near > far) (near, far) = (far, near);
            if (near >= enter)
            {
                enter = near;
                axis = i;
            }
            exit = MathF.Min(exit, far);
            if (enter > exit) return false;
        }
        return true;
    }
}
