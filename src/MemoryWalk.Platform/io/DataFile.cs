namespace MemoryWalk.Platform.IO;

/// <summary>One file of a listing: its name in the folder, its size and when it was last read.</summary>
public sealed record DataFile(string Name, string Path, long Size, DateTime LastAccessUtc);
