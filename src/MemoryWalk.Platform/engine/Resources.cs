namespace MemoryWalk.Platform.Engine;

/// <summary>Named assets of the app (materials, textures, fonts), looked up by name at run time.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, object> _byName = new(StringComparer.Ordinal);

    public void Register(string name, object asset) => _byName[name] = asset;

    /// <summary>The asset of that name and kind, or null when there is none.</summary>
    public T? Load<T>(string name) where T : class => _byName.TryGetValue(name, out var asset) ? asset as T : null;
}
