namespace MemoryWalk.Platform.Engine;

/// <summary>
/// A scene's scene-wide services, one of each type, made on first use: scenes side by side each
/// have their own, and they go when the scene goes. Main thread only.
/// </summary>
public sealed class SceneServices
{
    private readonly Scene _scene;
    private readonly Dictionary<Type, object> _byType = [];

    internal SceneServices(Scene scene) => _scene = scene;

    /// <summary>The scene's <typeparamref name="T"/>, made by <paramref name="create"/> the first time it is asked for.</summary>
    public T Get<T>(Func<Scene, T> create) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out var service)) return (T)service;
        var made = create(_scene);
        _byType[typeof(T)] = made;
        return made;
    }

    /// <summary>The scene's <typeparamref name="T"/>, or null while nobody has asked for one.</summary>
    public T? Find<T>() where T : class => _byType.TryGetValue(typeof(T), out var service) ? (T)service : null;
}
