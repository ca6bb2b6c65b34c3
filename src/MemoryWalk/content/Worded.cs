using MemoryWalk.Platform.Device;

namespace MemoryWalk;

/// <summary>A text with the language it is written in, which is the voice that reads it aloud.</summary>
public sealed record Worded(string Text, TextLanguage Language);
