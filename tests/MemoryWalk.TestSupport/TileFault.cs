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
    /// <summary>Bytes that are no image, served as image/png.</summary>
    Garbage,
    /// <summary>The first half of the tile's PNG, with a Content-Length that matches the half.</summary>
    TruncatedPng,
    /// <summary>A small, valid PNG that claims <see cref="TileImages.BombSide"/> pixels squared.</summary>
    Bomb,
}
