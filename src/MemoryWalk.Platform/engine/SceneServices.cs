namespace MemoryWalk.Platform.Engine;

/// <summary>
/// A scene's scene-wide services, one of each type, made on first use: scenes side by side each
/// have their own, and they go when the scene goes. Main thread only.
/// </summary>
public sealed class SceneServices
{
    private static int _types;
    private readonly Scene _scene;
    // Indexed by a number each service type draws once: asked for on hot paths, so no hashing.
    private object?[] _slots = [];

    internal SceneServices(Scene scene) => _scene = scene;

    /// <summary>The scene's <typeparamref name="T"/>, made by <paramref name="create"/> the first time it is asked for.</summary>
    public T Get<T>(Func<Scene, T> create) where T : class
    {
        if (Find<T>() is { } service) return service;
        var made = create(_scene);
        var slot = Slot<T>.Index;
        if (slot >= _slots.Length) Array.Resize(ref _slots, slot + 1);
        _slots[slot] = made;
        return made;
    }

    /// <summary>The scene's <typeparamref name="T"/>, or null while nobody has asked for one.</summary>
    public T? Find<T>() where T : class
    {
        var slot = Slot<T>.Index;
        return slot < _slots.Length ? (T?)_slots[slot] : null;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _types) - 1;
    }
}
