using MemoryWalk.Platform.Render;

namespace MemoryWalk.Tilemap;

/// <summary>
/// Tiles already decoded, by key, the least recently shown going first once there are more than
/// the map asks to keep. A rebuild shows these in the frame it happens, with the copies the GPU
/// already has, so a tile shown before never waits for its upload again. Main thread only.
/// </summary>
internal sealed class TileTextures
{
    private readonly Dictionary<string, LinkedListNode<(string Key, Texture2D Texture)>> _byKey = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Key, Texture2D Texture)> _oldestFirst = new();

    public int Count => _byKey.Count;

    public bool TryGet(string key, out Texture2D texture)
    {
        if (!_byKey.TryGetValue(key, out var node))
        {
            texture = null!;
            return false;
        }
        _oldestFirst.Remove(node);
        _oldestFirst.AddLast(node);
        texture = node.Value.Texture;
        return true;
    }

    /// <summary>Keeps the texture under its key; one already kept there wins, and the newcomer is released.</summary>
    public Texture2D Put(string key, Texture2D texture)
    {
        if (TryGet(key, out var kept))
        {
            if (!ReferenceEquals(kept, texture)) texture.Release();
            return kept;
        }
        _byKey[key] = _oldestFirst.AddLast((key, texture));
        return texture;
    }

    /// <summary>Releases the least recently shown until at most <paramref name="capacity"/> are kept; those in use stay.</summary>
    public void Trim(int capacity, Func<string, bool> inUse)
    {
        var node = _oldestFirst.First;
        while (_byKey.Count > capacity && node is not null)
        {
            var next = node.Next;
            if (!inUse(node.Value.Key))
            {
                _oldestFirst.Remove(node);
                _byKey.Remove(node.Value.Key);
                node.Value.Texture.Release();
            }
            node = next;
        }
    }
}
