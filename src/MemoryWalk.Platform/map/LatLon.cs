using System.Globalization;

namespace MemoryWalk.Platform.Map;

/// <summary>A geographic position in degrees, latitude first, as the map exchanges it.</summary>
public readonly record struct LatLon(double Latitude, double Longitude)
{
    /// <summary>Longitude first, then latitude, five decimals with a point: "-9.14000,38.71000".</summary>
    public override string ToString() =>
        Longitude.ToString("F5", CultureInfo.InvariantCulture) + "," + Latitude.ToString("F5", CultureInfo.InvariantCulture);
}
