namespace MemoryWalk.TestSupport;

/// <summary>How <see cref="LoopbackTileServer"/> answers tile requests.</summary>
public enum TileFault
{
    /// <summary>A rendered 256-pixel PNG tile.</summary>
    None,
    NotFound,
    ServerError,
    /// <summary>The tile, but only after <see cref="LoopbackTileServer.SlowDelay"/>.</summary>
    Slow,
    /// <summary>The tile's headers at once, its body after <see cref="LoopbackTileServer.SlowDelay"/>, unless the client hangs up first.</summary>
    SlowBody,
    /// <summary>Bytes that are no image, served as image/png.</summary>
    Garbage,
    /// <summary>The first half of the tile's PNG, with a Content-Length that matches the half.</summary>
    TruncatedPng,
    /// <summary>A small, valid PNG that claims <see cref="TileImages.BombSide"/> pixels squared.</summary>
    Bomb,
    /// <summary>A valid 4096² PNG: a tile sixteen times too large each way, 64 MiB once decoded.</summary>
    Oversized,
    /// <summary>403 Forbidden, as a server answers a client it has blocked.</summary>
    Forbidden,
    /// <summary>503 whose reason phrase carries control characters that would forge a log line.</summary>
    ForgedReason,
    /// <summary>302 to <see cref="LoopbackTileServer.RedirectTo"/> and the same path, marked as redirected; a marked request gets its tile.</summary>
    Redirect,
    /// <summary>304 Not Modified to every request, asked with validators or not.</summary>
    NotModified,
    /// <summary>A body of about 256 KiB sent with Content-Encoding: gzip that inflates to <see cref="TileImages.GzipBombBytes"/>.</summary>
    GzipBomb,
    /// <summary>A chunked body that never ends.</summary>
    EndlessBody,
    /// <summary>A valid tile of random pixels (<see cref="TileImages.NoisyTile"/>), many reads long.</summary>
    Noisy,
}
