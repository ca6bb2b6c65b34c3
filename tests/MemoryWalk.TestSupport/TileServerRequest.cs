namespace MemoryWalk.TestSupport;

/// <summary>One request as the server saw it; header names are case-insensitive.</summary>
public sealed record TileServerRequest(string Path, IReadOnlyDictionary<string, string> Headers);
