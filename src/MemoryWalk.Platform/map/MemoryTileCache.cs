using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Map;

/// <summary>Decoded tiles kept in memory, the least recently used dropped first past a count.</summary>
public sealed class MemoryTileCache
{
    private readonly Dictionary<string, LinkedListNode<(string Key, DecodedImage Image)>> _byKey = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Key, DecodedImage Image)> _order = new();
    private readonly Lock _lock = new();

    public MemoryTileCache(int capacity) => Capacity = capacity;

    public int Capacity { get; }

    public int Count
    {
        get { lock (_lock) return _byKey.Count; }
    }

    public bool TryGet(string key, out DecodedImage image)
    {
        lock (_lock)
        {
            if (_byKey.TryGetValue(key, out var node))
            {
                _order.Remove(node);
                _order.AddFirst(node);
                image = node.Value.Image;
                return true;
            }
        }
        image = null!;
        return false;
    }

    public void Put(string key, DecodedImage image)
    {
        lock (_lock)
        {
            if (_byKey.Remove(key, out var old)) _order.Remove(old);
            _byKey[key] = _order.AddFirst((key, image));
            while (_byKey.Count > Capacity && _order.Last is { } last)
            {
                _order.RemoveLast();
                _byKey.Remove(last.Value.Key);
            }
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _byKey.Clear();
            _order.Clear();
        }
    }
}
