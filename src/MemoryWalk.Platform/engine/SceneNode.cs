namespace MemoryWalk.Platform.Engine;

/// <summary>
/// One object of the scene: a name, a place in the tree, a transform and components. A node that
/// is not under a scene's root (a template) is never active in hierarchy, so its components are
/// never created.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> _children = [];
    private readonly List<Component> _components = [];
    private Scene? _ownScene;

    public SceneNode(string name = "Node")
    {
        Name = name;
        Transform = new Transform(this);
    }

    internal SceneNode(string name, Scene scene) : this(name) => _ownScene = scene;

    public string Name { get; set; }

    public SceneNode? Parent { get; private set; }

    public IReadOnlyList<SceneNode> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    // The engine's per-frame walks use the lists themselves: their enumerators do not allocate.
    internal List<SceneNode> ChildList => _children;

    internal List<Component> ComponentList => _components;

    public Transform Transform { get; }

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself, every parent active, and part of a scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
            {
                if (!n.ActiveSelf || n.IsDestroyed) return false;
                if (n._ownScene is not null) return true;
            }
            return false;
        }
    }

    /// <summary>Destroyed nodes count as missing wherever a reference is checked.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The scene this node belongs to, or null for a template or a detached node.</summary>
    public Scene? Scene
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
            {
                if (n._ownScene is not null) return n._ownScene;
            }
            return null;
        }
    }

    public override string ToString() => $"{Name} (SceneNode)";

    /// <summary>A new child node, added last.</summary>
    public SceneNode AddChild(string name)
    {
        var child = new SceneNode(name);
        child.SetParent(this);
        return child;
    }

    public void SetActive(bool active)
    {
        if (IsDestroyed || ActiveSelf == active) return;
        var wasActive = ActiveInHierarchy;
        ActiveSelf = active;
        Scene?.NoteTreeChange();
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Lifecycle.HierarchyActivationChanged(this, isActive);
    }

    /// <summary>
    /// Moves this node under <paramref name="parent"/> as its last child (or detaches it with null).
    /// Local values are kept unless <paramref name="keepWorldPose"/> asks for the world pose to stay.
    /// </summary>
    public void SetParent(SceneNode? parent, bool keepWorldPose = false)
    {
        if (IsDestroyed || ReferenceEquals(parent, Parent)) return;
        if (parent is not null && parent.Transform.IsChildOf(Transform))
            throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent.Name}.");
        if (_ownScene is not null) throw new InvalidOperationException("A scene's root cannot be moved.");

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var wasActive = ActiveInHierarchy;
        var oldScene = Scene;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        oldScene?.NoteTreeChange();
        Scene?.NoteTreeChange();
        Transform.ParentChanged();
        if (keepWorldPose)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
        if (Scene is var newScene && !ReferenceEquals(oldScene, newScene)) SceneIndex.Moved(this, oldScene, newScene);

        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) Lifecycle.HierarchyActivationChanged(this, isActive);
    }

    /// <summary>Moves this node to position <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        Scene?.NoteTreeChange();
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component; on an active node it is created and activated inside this call.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node is not null) throw new InvalidOperationException("A component belongs to one node only.");
        component.Node = this;
        _components.Add(component);
        if (Scene is { } scene)
        {
            scene.NoteTreeChange();
            scene.Index.Enlist(component);
        }
        if (ActiveInHierarchy) Lifecycle.ComponentJoinedActiveNode(component);
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        Scene?.NoteTreeChange();
    }

    internal void AddComponentQuietly(Component component)
    {
        _components.Add(component);
        Scene?.NoteTreeChange();
    }

    /// <summary>The first component of that kind on this node, whether or not the node is active.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    /// <summary>The first component whose class is named <paramref name="typeName"/>.</summary>
    public Component? GetComponent(string typeName) =>
        _components.FirstOrDefault(c => !c.IsDestroyed && c.GetType().Name == typeName);

    public IEnumerable<T> GetComponents<T>() where T : class =>
        _components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>Self first, then descendants depth first; only active nodes unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in _children)
        {
            if (!includeInactive && !child.ActiveSelf) continue;
            if (child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        }
        return null;
    }

    /// <summary>Every component of that kind on this node and below, in tree order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        if (includeInactive || ActiveInHierarchy) Collect(found, includeInactive);
        return found;
    }

    private void Collect<T>(List<T> found, bool includeInactive) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) found.Add(t);
        }
        foreach (var child in _children)
        {
            if (includeInactive || child.ActiveSelf) child.Collect(found, includeInactive);
        }
    }

    /// <summary>The direct child of that name, active or not.</summary>
    public SceneNode? FindChild(string name) => _children.FirstOrDefault(c => c.Name == name);

    /// <summary>The first node of that name at or below this one, active or not, in tree order.</summary>
    public SceneNode? FindDescendant(string name)
    {
        if (Name == name) return this;
        foreach (var child in _children)
        {
            if (child.FindDescendant(name) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// A deep copy of <paramref name="template"/> with its components and their field values, added
    /// as the last child of <paramref name="parent"/> with the template's local pose. References
    /// inside the template point to the matching copies.
    /// </summary>
    public static SceneNode CopyOf(SceneNode template, SceneNode? parent) => TemplateCopier.Copy(template, parent);

    /// <summary>
    /// Deactivates the node (its handlers run), destroys its components, detaches it at once and
    /// marks it and everything below it destroyed.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (_ownScene is not null) throw new InvalidOperationException("A scene's root cannot be destroyed.");
        if (ActiveInHierarchy) Lifecycle.HierarchyActivationChanged(this, false);
        Lifecycle.DestroySubtree(this);
        Scene?.NoteTreeChange();
        Parent?._children.Remove(this);
        Parent = null;
        MarkDestroyed();
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var child in _children) child.MarkDestroyed();
    }

    internal void SetActiveSelfQuietly(bool active)
    {
        ActiveSelf = active;
        Scene?.NoteTreeChange();
    }

    internal void AttachQuietly(SceneNode child)
    {
        child.Parent = this;
        _children.Add(child);
        Scene?.NoteTreeChange();
        child.Transform.ParentChanged();
    }
}
