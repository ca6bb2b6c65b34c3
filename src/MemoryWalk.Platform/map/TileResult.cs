using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// What loading a tile came to: an image, an empty tile (the server has none there, as a 404 says),
/// or a failure that is worth trying again later. An expired copy comes with the revalidation
/// that may replace it, for the loader to start when it has room.
/// </summary>
public sealed record TileResult(DecodedImage? Image, bool Failed, string? Error = null)
{
    public Func<CancellationToken, Task<TileResult>>? Revalidate { get; init; }

    public static TileResult Empty { get; } = new(null, false);

    public static TileResult Of(DecodedImage image) => new(image, false);

    public static TileResult Failure(string error) => new(null, true, error);
}
