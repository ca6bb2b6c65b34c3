using System.Collections.Concurrent;
using System.Reflection;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// Which of the per-frame handlers a kind of component has its own of. Most components (renderers,
/// tiles, rects) have none, and calling an empty handler on each of hundreds of them every frame
/// costs more than the rest of their frame; the scene calls only those that do something.
/// </summary>
internal static class FrameHandlers
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, (bool EveryFrame, bool AfterUpdates)> Kinds = new();

    public static (bool EveryFrame, bool AfterUpdates) Of(Component component) =>
        Kinds.GetOrAdd(component.GetType(), static type => (Overrides(type, nameof(Component.OnEveryFrame)), Overrides(type, nameof(Component.OnAfterUpdates))));

    private static bool Overrides(Type type, string handler) => type.GetMethod(handler, Instance, Type.EmptyTypes)!.DeclaringType != typeof(Component);
}
