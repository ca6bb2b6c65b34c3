namespace MemoryWalk.Platform.Engine;

/// <summary>
/// Runs the activation, deactivation and destruction handlers of a subtree at once, in tree
/// order. Handlers may change the tree; every step re-checks its component's state first.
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
        Take(component, LifecycleStep.Create);
        GoLive(component);
    }

    public static void EnabledChanged(Component component)
    {
        // Never created yet: enabling on an active node creates it like a fresh add would.
        if (component.LifecycleState == ComponentState.New)
        {
            if (component.Enabled) ComponentJoinedActiveNode(component);
            return;
        }
        if (component.IsDestroyed || !component.Node.ActiveInHierarchy) return;
        if (component.Enabled) GoLive(component);
        else GoInactive(component, stopRoutines: false);
    }

    private static void GoLive(Component component)
    {
        if (component.Enabled && component.Node.ActiveInHierarchy) Take(component, LifecycleStep.Activate);
    }

    private static void GoInactive(Component component, bool stopRoutines = true)
    {
        // Routines belong to the node's activity, not to the enabled flag.
        if (stopRoutines) StopRoutines(component);
        Take(component, LifecycleStep.Deactivate);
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
        StopRoutines(component);
        Take(component, LifecycleStep.Destroy);
    }

    private static void StopRoutines(Component component)
    {
        foreach (var routine in component.Routines.ToArray()) routine.Stop();
    }

    /// <summary>
    /// The one place a component's state changes: the step is taken only where it applies to the
    /// current state, and then its handler runs (destroyed only for a component that was created).
    /// </summary>
    public static void Take(Component component, LifecycleStep step)
    {
        var from = component.LifecycleState;
        ComponentState? to = (from, step) switch
        {
            (ComponentState.New, LifecycleStep.Create) => ComponentState.Created,
            (ComponentState.Created, LifecycleStep.Activate) => ComponentState.Active,
            (ComponentState.Paused, LifecycleStep.Activate) => ComponentState.Running,
            (ComponentState.Active, LifecycleStep.Start) => ComponentState.Running,
            (ComponentState.Active, LifecycleStep.Deactivate) => ComponentState.Created,
            (ComponentState.Running, LifecycleStep.Deactivate) => ComponentState.Paused,
            (not ComponentState.Destroyed, LifecycleStep.Destroy) => ComponentState.Destroyed,
            _ => null,
        };
        if (to is not { } state) return;
        component.LifecycleState = state;
        component.Node.Scene?.NoteTreeChange();
        if (step == LifecycleStep.Destroy) component.Node.Scene?.Index.Withdraw(component);
        Action<Component>? handler = step switch
        {
            LifecycleStep.Create => static c => c.OnCreated(),
            LifecycleStep.Activate => static c => c.OnBecameActive(),
            LifecycleStep.Start => static c => c.OnBeforeFirstFrame(),
            LifecycleStep.Deactivate => static c => c.OnBecameInactive(),
            _ when from == ComponentState.New => null,
            _ => static c => c.OnDestroyed(),
        };
        if (handler is not null) Call(component, handler);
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
