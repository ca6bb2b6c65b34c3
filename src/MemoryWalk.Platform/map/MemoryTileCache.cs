using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// Decoded tiles kept in memory, the least recently used dropped first past a count or a number
/// of bytes: a server's tiles may be far larger than 256 pixels square.
/// </summary>
public sealed class MemoryTileCache
{
    public const long DefaultMaxBytes = 256L * 1024 * 1024;

    private readonly Dictionary<string, LinkedListNode<(string Key, DecodedImage Image)>> _byKey = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Key, DecodedImage Image)> _order = new();
    private readonly Lock _lock = new();
    private long _bytes;

    public MemoryTileCache(int capacity, long maxBytes = DefaultMaxBytes)
    {
        Capacity = capacity;
        MaxBytes = maxBytes;
    }

    public int Capacity { get; }

    public long MaxBytes { get; }

    /// <summary>The decoded pixels held, in bytes.</summary>
    public long Bytes
    {
        get { lock (_lock) return _bytes; }
    }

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
            if (_byKey.Remove(key, out var old))
            {
                _order.Remove(old);
                _bytes -= old.Value.Image.Rgba.Length;
            }
            _byKey[key] = _order.AddFirst((key, image));
            _bytes += image.Rgba.Length;
            while ((_byKey.Count > Capacity || _bytes > MaxBytes) && _order.Last is { } last)
            {
                _order.RemoveLast();
                _byKey.Remove(last.Value.Key);
                _bytes -= last.Value.Image.Rgba.Length;
            }
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _byKey.Clear();
            _order.Clear();
            _bytes = 0;
        }
    }
}
