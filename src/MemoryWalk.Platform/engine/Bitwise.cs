using System.Numerics;

namespace MemoryWalk.Platform.Engine;

/// <summary>Equality bit for bit: -0 and 0 differ (they are written differently), and NaN equals itself.</summary>
public static class Bitwise
{
    public static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    public static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
