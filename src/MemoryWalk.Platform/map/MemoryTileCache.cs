using MemoryWalk.Platform.IO;

namespace MemoryWalk.Platform.Map;

/// <summary>
/// Decoded tiles kept in memory, the least recently used dropped first past a count or a number
/// of bytes: a server's tiles may be far larger than 256 pixels square.
/// </summary>
public sealed class MemoryTileCache
{
    public const long DefaultMaxBytes = 256L * 1024 * 1024;

    private readonly Dictionary<string, LinkedListNode<(string Key, DecodedImage Image, long Bytes)>> _byKey = new(StringComparer.Ordinal);
    private readonly LinkedList<(string Key, DecodedImage Image, long Bytes)> _order = new();
    private readonly Lock _lock = new();
    private long _bytes;

    public MemoryTileCache(int capacity, long maxBytes = DefaultMaxBytes)
    {
        Capacity = capacity;
        MaxBytes = maxBytes;
    }

    public int Capacity { get; }

    public long MaxBytes { get; }

    /// <summary>The decoded pixels held, with their smaller levels, in bytes.</summary>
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
                _bytes -= old.Value.Bytes;
            }
            // Its size as put, smaller levels included, so what is taken off later matches.
            var bytes = image.Rgba.Length + (long)(image.MipChain?.Length ?? 0);
            _byKey[key] = _order.AddFirst((key, image, bytes));
            _bytes += bytes;
            while ((_byKey.Count > Capacity || _bytes > MaxBytes) && _order.Last is { } last)
            {
                _order.RemoveLast();
                _byKey.Remove(last.Value.Key);
                _bytes -= last.Value.Bytes;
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
