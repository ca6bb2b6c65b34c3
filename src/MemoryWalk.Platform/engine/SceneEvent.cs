namespace MemoryWalk.Platform.Engine;

/// <summary>
/// The handler list behind a plain C# event: raised synchronously, handlers in subscription order,
/// and a handler whose component has been destroyed is dropped instead of called.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> _handlers = [];

    public int Count => _handlers.Count;

    public void Add(Action? handler)
    {
        if (handler is not null) _handlers.Add(handler);
    }

    /// <summary>Removes the last subscription of that handler, as C# events do.</summary>
    public void Remove(Action? handler)
    {
        if (handler is null) return;
        var i = _handlers.LastIndexOf(handler);
        if (i >= 0) _handlers.RemoveAt(i);
    }

    public void Clear() => _handlers.Clear();

    public void Raise()
    {
        foreach (var handler in _handlers.ToArray())
        {
            if (handler.Target is Component { IsDestroyed: true })
            {
                _handlers.Remove(handler);
                continue;
            }
            handler();
        }
    }
}

/// <summary>The same for handlers that take one argument.</summary>
public sealed class SceneEvent<T>
{
    private readonly List<Action<T>> _handlers = [];

    public int Count => _handlers.Count;

    public void Add(Action<T>? handler)
    {
        if (handler is not null) _handlers.Add(handler);
    }

    public void Remove(Action<T>? handler)
    {
        if (handler is null) return;
        var i = _handlers.LastIndexOf(handler);
        if (i >= 0) _handlers.RemoveAt(i);
    }

    public void Clear() => _handlers.Clear();

    public void Raise(T value)
    {
        foreach (var handler in _handlers.ToArray())
        {
            if (handler.Target is Component { IsDestroyed: true })
            {
                _handlers.Remove(handler);
                continue;
            }
            handler(value);
        }
    }
}
