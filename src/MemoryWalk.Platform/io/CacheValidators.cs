namespace MemoryWalk.Platform.IO;

/// <summary>What a cached copy sends to be revalidated: If-None-Match and If-Modified-Since.</summary>
public sealed record CacheValidators(string? ETag, DateTimeOffset? LastModified);
