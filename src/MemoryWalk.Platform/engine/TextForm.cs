using System.Globalization;
using System.Numerics;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// How values appear in log lines. Floats follow the device's culture (minus sign and decimal
/// separator) with at most seven significant digits; vectors always use a point and two decimals.
/// </summary>
public static class TextForm
{
    public static string Of(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    public static string Of(double value) => value.ToString("G15", CultureInfo.CurrentCulture);

    public static string Of(bool value) => value ? "True" : "False";

    public static string Of(int value) => value.ToString(CultureInfo.CurrentCulture);

    public static string Of(Vector2 v) => $"({Fixed2(v.X)}, {Fixed2(v.Y)})";

    public static string Of(Vector3 v) => $"({Fixed2(v.X)}, {Fixed2(v.Y)}, {Fixed2(v.Z)})";

    private static string Fixed2(float value) => value.ToString("F2", CultureInfo.InvariantCulture);
}
