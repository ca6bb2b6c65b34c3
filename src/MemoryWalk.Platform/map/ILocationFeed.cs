namespace MemoryWalk.Platform.Map;

/// <summary>What the map needs from the device's location service.</summary>
public interface ILocationFeed
{
    /// <summary>The location service is on and the app may use it (permission granted).</summary>
    bool IsEnabled { get; }

    /// <summary>The latest reading, or null before the first.</summary>
    LocationFix? Latest { get; }
}
