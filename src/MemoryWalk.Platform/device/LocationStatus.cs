namespace MemoryWalk.Platform.Device;

/// <summary>Where the location service is between <c>Start</c> and <c>Stop</c>.</summary>
public enum LocationStatus
{
    Stopped,
    /// <summary>Started, waiting for the first fix.</summary>
    Initializing,
    Running,
    /// <summary>Could not start (not enabled by the user) or the provider gave up.</summary>
    Failed,
}
