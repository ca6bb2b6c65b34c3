using MemoryWalk.Platform.Render;

namespace MemoryWalk.Tilemap;

/// <summary>
/// One tile on its way to a texture, on a worker, shared by every routine that asks for its key
/// while it runs; cancelled when no grid wants the key any more.
/// </summary>
internal sealed class TileLoad(CancellationTokenSource cancel, Task<LoadedTile> work)
{
    public CancellationTokenSource Cancel { get; } = cancel;

    public Task<LoadedTile> Work { get; } = work;

    public bool IsDone => Work.IsCompleted;

    /// <summary>A routine has written the load's warnings and kept its texture.</summary>
    public bool Settled { get; set; }

    /// <summary>The texture kept for the key, once settled.</summary>
    public Texture2D? Texture { get; set; }
}

/// <summary>
/// What a load came to: a texture or the reason there is none, and the warnings met on the way,
/// each with the cause it counts under (none: written every time).
/// </summary>
internal sealed record LoadedTile(Texture2D? Texture, string? Failure, IReadOnlyList<(string? Cause, string Line)> Warnings)
{
    public static LoadedTile Of(Texture2D texture, IReadOnlyList<(string?, string)> warnings) => new(texture, null, warnings);

    public static LoadedTile Failed(string reason, IReadOnlyList<(string?, string)> warnings) => new(null, reason, warnings);
}
