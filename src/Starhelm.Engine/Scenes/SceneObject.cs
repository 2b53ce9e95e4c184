namespace Starhelm.Engine.Scenes;

/// <summary>
/// A node of a scene: a name, an active flag, a transform, components and children. Structural changes follow
/// the lifecycle written on <see cref="Component"/>; destruction is committed at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private readonly List<SceneObject> children = [];
    private bool activeSelf = true;

    /// <summary>A root object of <paramref name="scene"/>.</summary>
    public SceneObject(string name, Scene scene, bool rectTransform = false)
    {
        Name = name;
        Engine = scene.Engine;
        Scene = scene;
        Transform = rectTransform ? Engine.CreateRectTransform(this) : new Transform(this);
        scene.AddRoot(this);
        Engine.MarkLayoutChanged();
    }

    /// <summary>A child of <paramref name="parent"/>; it takes the parent's kind of transform unless told otherwise.</summary>
    public SceneObject(string name, SceneObject parent, bool? rectTransform = null)
    {
        Name = name;
        Engine = parent.Engine;
        Scene = parent.Scene;
        Parent = parent;
        var useRect = rectTransform ?? parent.Transform.GetType() != typeof(Transform);
        Transform = useRect ? Engine.CreateRectTransform(this) : new Transform(this);
        parent.children.Add(this);
        Engine.MarkLayoutChanged();
    }

    public string Name { get; set; }

    public Engine Engine { get; }

    /// <summary>The scene this object belongs to (the kept scene once it survives loads).</summary>
    public Scene Scene { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public Transform Transform { get; }

    public IReadOnlyList<SceneObject> Children => children;

    internal List<SceneObject> ChildrenList => children;

    internal List<Component> ComponentList => components;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    public bool IsDestroyed { get; private set; }

    /// <summary>Active itself and every ancestor active, and not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
            {
                if (!o.activeSelf || o.IsDestroyed)
                    return false;
            }
            return Scene.IsLoaded;
        }
    }

    /// <summary>Drawing order among the roots of a scene (higher draws later, on top).</summary>
    public int SortOrder { get; set; }

    /// <summary>Adds a component; <paramref name="setup"/> runs before its <c>Awake</c>, like values set in an editor.</summary>
    public T AddComponent<T>(Action<T>? setup = null) where T : Component, new()
    {
        var component = new T();
        AttachComponent(component, setup == null ? null : () => setup(component));
        return component;
    }

    /// <summary>Adds a component made elsewhere (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component, null);
        return component;
    }

    private void AttachComponent(Component component, Action? setup)
    {
        if (component.SceneObject != null)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to {component.SceneObject.Name}.");
        component.SceneObject = this;
        components.Add(component);
        setup?.Invoke();
        if (ActiveInHierarchy)
            Engine.Lifecycle.Wake(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectComponents(result, includeInactive);
        return result;
    }

    private void CollectComponents<T>(List<T> result, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !activeSelf))
            return;
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                result.Add(t);
        }
        foreach (var child in children)
            child.CollectComponents(result, includeInactive);
    }

    /// <summary>The first descendant with this name (depth first), or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name && !child.IsDestroyed)
                return child;
            var deeper = child.Find(name);
            if (deeper != null)
                return deeper;
        }
        return null;
    }

    /// <summary>The descendant at a slash-separated path of names ("Card/Frame").</summary>
    public SceneObject? FindPath(string path)
    {
        var current = this;
        foreach (var name in path.Split('/'))
        {
            current = current.children.FirstOrDefault(c => c.Name == name && !c.IsDestroyed);
            if (current == null)
                return null;
        }
        return current;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        Engine.MarkLayoutChanged();
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
            Engine.Lifecycle.HierarchyActiveChanged(this, isActive);
    }

    /// <summary>Moves the object under another parent (or to the scene's roots with null), keeping its local values.</summary>
    public void SetParent(SceneObject? newParent)
    {
        if (newParent == Parent)
            return;
        for (var p = newParent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"{Name} cannot become a child of its own descendant.");
        }
        var wasActive = ActiveInHierarchy;
        if (Parent != null)
            Parent.children.Remove(this);
        else
            Scene.RemoveRoot(this);
        Parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            SetSceneRecursive(newParent.Scene);
        }
        else
        {
            Scene.AddRoot(this);
        }
        // Placed against the old parent: nothing here is placed until the next layout pass.
        MarkUnplacedTree();
        Engine.MarkLayoutChanged();
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
            Engine.Lifecycle.HierarchyActiveChanged(this, isActive);
    }

    /// <summary>Puts a child at the end of its parent's list, so it draws on top of its siblings.</summary>
    public void SetAsLastSibling()
    {
        var list = Parent?.children;
        if (list == null)
            return;
        list.Remove(this);
        list.Add(this);
        Engine.MarkLayoutChanged();
    }

    public void SetAsFirstSibling()
    {
        var list = Parent?.children;
        if (list == null)
            return;
        list.Remove(this);
        list.Insert(0, this);
        Engine.MarkLayoutChanged();
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? Scene.Roots.IndexOf(this);

    /// <summary>Asks for destruction of this object and its children at the end of the frame.</summary>
    public void Destroy() => Engine.Lifecycle.RequestDestroy(this);

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        if (Parent != null)
        {
            Core.Log.Warning($"DontDestroyOnLoad only works on root objects; {Name} has a parent.");
            return;
        }
        if (Scene == Engine.KeptScene)
            return;
        Scene.RemoveRoot(this);
        Engine.KeptScene.AddRoot(this);
        SetSceneRecursive(Engine.KeptScene);
        Engine.MarkLayoutChanged();
    }

    internal void MarkDestroyedTree()
    {
        IsDestroyed = true;
        foreach (var c in components)
            c.IsDestroyed = true;
        foreach (var child in children)
            child.MarkDestroyedTree();
    }

    internal void DetachAfterDestroy()
    {
        if (Parent != null)
            Parent.children.Remove(this);
        else
            Scene.RemoveRoot(this);
        Engine.MarkLayoutChanged();
    }

    private void MarkUnplacedTree()
    {
        Transform.IsLaidOut = false;
        foreach (var child in children)
            child.MarkUnplacedTree();
    }

    internal void RemoveComponentEntry(Component component) => components.Remove(component);

    internal void RefreshComponentState(Component component) => Engine.Lifecycle.ComponentEnabledChanged(component);

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in children)
            child.SetSceneRecursive(scene);
    }

    public override string ToString() => Name;
}
