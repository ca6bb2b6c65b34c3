using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace MemoryWalk.Platform.Engine;

/// <summary>
/// Deep copies of node subtrees. Component fields are copied by value; a reference to a node,
/// transform or component inside the template is pointed at its copy; lists and arrays are copied
/// with their elements remapped; event handler lists start empty, as listeners added at run time
/// belong to the original.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly MethodInfo CloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneNode Copy(SceneNode template, SceneNode? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyNodes(template, map);
        var pairs = new List<(Component Original, Component Copy)>();
        CopyComponents(template, map, pairs);
        foreach (var (_, c) in pairs) RemapFields(c, map);

        if (parent is null) return copy;
        // Attach with the copy inactive so the whole subtree exists before any handler runs.
        var active = copy.ActiveSelf;
        copy.SetActiveSelfQuietly(false);
        copy.SetParent(parent);
        copy.SetActive(active);
        return copy;
    }

    private static SceneNode CopyNodes(SceneNode original, Dictionary<object, object> map)
    {
        var copy = new SceneNode(original.Name);
        copy.SetActiveSelfQuietly(original.ActiveSelf);
        copy.Transform.CopyLocalFrom(original.Transform);
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        foreach (var child in original.Children)
        {
            if (child.IsDestroyed) continue;
            copy.AttachQuietly(CopyNodes(child, map));
        }
        return copy;
    }

    private static void CopyComponents(SceneNode original, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = (SceneNode)map[original];
        foreach (var component in original.Components)
        {
            if (component.IsDestroyed) continue;
            var clone = (Component)CloneMethod.Invoke(component, null)!;
            clone.ResetForCopy(copy);
            map[component] = clone;
            pairs.Add((component, clone));
        }
        foreach (var child in original.Children)
        {
            if (!child.IsDestroyed) CopyComponents(child, map, pairs);
        }
        // Components join their node only after all clones exist, so none is created early.
        foreach (var (o, c) in pairs)
        {
            if (ReferenceEquals(o.Node, original)) copy.AddComponentQuietly(c);
        }
    }

    private static void RemapFields(Component component, Dictionary<object, object> map)
    {
        foreach (var field in Fields(component.GetType()))
        {
            var value = field.GetValue(component);
            if (value is null) continue;
            field.SetValue(component, CopyValue(value, field.FieldType, map));
        }
    }

    private static object? CopyValue(object value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case SceneNode or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case SceneEvent:
                return new SceneEvent();
            case Delegate:
                return null;
            case Array array:
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    var element = array.GetValue(i);
                    copy.SetValue(element is null ? null : CopyValue(element, element.GetType(), map), i);
                }
                return copy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var element in list) listCopy.Add(element is null ? null : CopyValue(element, element.GetType(), map));
                return listCopy;
            default:
                if (value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(SceneEvent<>))
                    return Activator.CreateInstance(value.GetType());
                return value;
        }
    }

    private static FieldInfo[] Fields(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(Component); c = c.BaseType)
        {
            fields.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        }
        return fields.ToArray();
    });
}
