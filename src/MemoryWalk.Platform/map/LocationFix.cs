namespace MemoryWalk.Platform.Map;

/// <summary>One reading of the device position; <see cref="Timestamp"/> (seconds) tells readings apart.</summary>
public readonly record struct LocationFix(LatLon Position, double Timestamp, double HorizontalAccuracy);
