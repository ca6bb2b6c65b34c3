using MemoryWalk.Platform.Engine;
using MemoryWalk.Platform.Render;

using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Map;

/// <summary>One tile of a map: its place in the XYZ grid and the texture it shows.</summary>
public sealed class MapTile : Component
{
    /// <summary>The colour of a tile still loading, or of one the server has nothing for.</summary>
    public static readonly Color Placeholder = Color.FromBytes(227, 222, 212);

    public MapTile() => Texture.SetPixel(0, 0, Placeholder);

    public TileId Id { get; internal set; }

    public TileState State { get; internal set; } = TileState.Waiting;

    /// <summary>What the tile shows: a neutral placeholder until its image arrives.</summary>
    public Texture2D Texture { get; } = new(1, 1) { Name = "map tile" };

    /// <summary>Failures so far, for the back-off before the next try.</summary>
    internal int Failures { get; set; }

    internal double RetryAt { get; set; }

    /// <summary>The server has nothing here: the placeholder stays, and the tile shows.</summary>
    internal void ShowEmpty()
    {
        State = TileState.Empty;
        Node.SetActive(true);
    }

    internal void Show(DecodedImage image)
    {
        image.ApplyTo(Texture);
        Texture.Name = $"map tile {Id}";
        State = TileState.Loaded;
        Node.SetActive(true);
    }

    protected internal override void OnDestroyed() => Texture.Release();
}

public enum TileState { Waiting, Loaded, Empty, Failed }
