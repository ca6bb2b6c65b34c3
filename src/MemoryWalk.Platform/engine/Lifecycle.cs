namespace MemoryWalk.Platform.Engine;

/// <summary>
/// Runs the activation, deactivation and destruction handlers of a subtree at once, in tree
/// order. Handlers may change the tree; every call re-checks its component's state first.
/// </summary>
internal static class Lifecycle
{
    public static void HierarchyActivationChanged(SceneNode node, bool active)
    {
        if (active) Activate(node);
        else Deactivate(node);
    }

    private static void Activate(SceneNode node)
    {
        if (!node.ActiveInHierarchy) return;
        foreach (var component in node.Components.ToArray()) ComponentJoinedActiveNode(component);
        foreach (var child in node.Children.ToArray())
        {
            if (ReferenceEquals(child.Parent, node) && child.ActiveSelf) Activate(child);
        }
    }

    private static void Deactivate(SceneNode node)
    {
        foreach (var component in node.Components.ToArray()) GoInactive(component);
        foreach (var child in node.Children.ToArray())
        {
            if (ReferenceEquals(child.Parent, node) && child.ActiveSelf) Deactivate(child);
        }
    }

    /// <summary>Creates (first time) and activates a component whose node is active in hierarchy.</summary>
    public static void ComponentJoinedActiveNode(Component component)
    {
        if (component.IsDestroyed || !component.Node.ActiveInHierarchy) return;
        if (!component.IsCreated)
        {
            component.IsCreated = true;
            Call(component, static c => c.OnCreated());
        }
        GoLive(component);
    }

    public static void EnabledChanged(Component component)
    {
        if (component.IsDestroyed || !component.IsCreated || !component.Node.ActiveInHierarchy)
        {
            // Never created yet: enabling on an active node creates it like a fresh add would.
            if (component.Enabled && !component.IsCreated) ComponentJoinedActiveNode(component);
            return;
        }
        if (component.Enabled) GoLive(component);
        else GoInactive(component, stopRoutines: false);
    }

    private static void GoLive(Component component)
    {
        if (component.IsLive || !component.Enabled || component.IsDestroyed || !component.Node.ActiveInHierarchy) return;
        component.IsLive = true;
        Call(component, static c => c.OnBecameActive());
    }

    private static void GoInactive(Component component, bool stopRoutines = true)
    {
        // Routines belong to the node's activity, not to the enabled flag.
        if (stopRoutines)
        {
            foreach (var routine in component.Routines.ToArray()) routine.Stop();
        }
        if (!component.IsLive) return;
        component.IsLive = false;
        Call(component, static c => c.OnBecameInactive());
    }

    public static void DestroySubtree(SceneNode node)
    {
        foreach (var component in node.Components.ToArray()) Destroyed(component);
        foreach (var child in node.Children.ToArray()) DestroySubtree(child);
    }

    public static void DestroyComponent(Component component)
    {
        if (component.IsDestroyed) return;
        GoInactive(component);
        Destroyed(component);
        component.Node.RemoveComponent(component);
    }

    private static void Destroyed(Component component)
    {
        if (component.IsDestroyed) return;
        foreach (var routine in component.Routines.ToArray()) routine.Stop();
        component.IsDestroyed = true;
        if (component.IsCreated) Call(component, static c => c.OnDestroyed());
    }

    /// <summary>Runs one handler; a failure is logged and the frame goes on, as on a device.</summary>
    public static void Call(Component component, Action<Component> handler)
    {
        try
        {
            handler(component);
        }
        catch (Exception e)
        {
            var log = component.Node.Scene?.Log;
            if (log is null) throw;
            log.Error($"{component.GetType().Name} on '{component.Node.Name}' failed: {e}");
        }
    }
}
