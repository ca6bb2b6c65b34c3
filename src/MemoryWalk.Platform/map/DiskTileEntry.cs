namespace MemoryWalk.Platform.Map;

/// <summary>A tile's body as the server sent it, with what is needed to revalidate it.</summary>
public sealed record DiskTileEntry(byte[] Data, DateTimeOffset Expires, string? ETag = null, string? LastModified = null)
{
    public bool IsExpired(DateTimeOffset now) => now >= Expires;
}
