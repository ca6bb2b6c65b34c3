namespace MemoryWalk.Platform.UI;

/// <summary>No usable font: the message says what to install or pass.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);
