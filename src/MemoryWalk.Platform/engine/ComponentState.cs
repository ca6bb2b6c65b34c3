namespace MemoryWalk.Platform.Engine;

/// <summary>Where a component is in its lifecycle; only <see cref="Lifecycle.Take"/> moves it.</summary>
internal enum ComponentState
{
    /// <summary>On its node, not created: the node has not been active in hierarchy since.</summary>
    New,

    /// <summary>Created, inactive, its first frame still to come.</summary>
    Created,

    /// <summary>Active, its before-first-frame handler still to run.</summary>
    Active,

    /// <summary>Active and past its first frame: it gets the per-frame calls.</summary>
    Running,

    /// <summary>Inactive again after its first frame.</summary>
    Paused,

    Destroyed,
}

/// <summary>The steps of a component's lifecycle, each with its handler.</summary>
internal enum LifecycleStep
{
    Create,
    Activate,
    Start,
    Deactivate,
    Destroy,
}
