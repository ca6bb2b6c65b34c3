using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// What a source's request for one tile came to, before any cache has seen it: an image (with the
/// body and validators a disk cache keeps), "not modified" for a kept copy, no tile there, or a
/// failure, with whether it is worth asking again in a moment.
/// </summary>
public sealed record TileAnswer
{
    public DecodedImage? Image { get; init; }

    /// <summary>The encoded body, for the disk cache.</summary>
    public byte[]? Body { get; init; }

    /// <summary>Until when a copy may be used without asking again.</summary>
    public DateTimeOffset Expires { get; init; }

    public string? ETag { get; init; }

    public string? LastModified { get; init; }

    /// <summary>The kept copy the request's validators named is still good.</summary>
    public bool NotModified { get; init; }

    /// <summary>The source has no tile there (a 404): an empty tile, not a failure.</summary>
    public bool Missing { get; init; }

    public string? Error { get; init; }

    /// <summary>A passing fault (a server error, a dropped connection), worth a quick second try.</summary>
    public bool TryAgainSoon { get; init; }

    /// <summary>No complete answer came in time: the server may be hanging, worth asking again only after a longer pause.</summary>
    public bool TimedOut { get; init; }

    public static TileAnswer None { get; } = new() { Missing = true };

    public static TileAnswer Of(DecodedImage image) => new() { Image = image };

    public static TileAnswer Failure(string error, bool tryAgainSoon = false) => new() { Error = error, TryAgainSoon = tryAgainSoon };
}
