namespace Threefold.Engine;

/// <summary>
/// A named object of the scene: tag, physics layer, active flag, parent and ordered children,
/// a <see cref="Transform"/> and components. Create it with <see cref="Scene.CreateObject"/> or
/// <see cref="Scene.Instantiate"/>; destroy it with <see cref="Scene.Destroy"/>.
/// </summary>
public sealed class SceneObject
{
    public const string UntaggedTag = "Untagged";

    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal SceneObject(Scene scene, string name, long id)
    {
        Scene = scene;
        Name = name;
        Id = id;
        Transform = new Transform(this);
    }

    /// <summary>The scene the object belongs to; a kept object changes scene when another is loaded.</summary>
    public Scene Scene { get; internal set; }

    public string Name { get; set; }

    public string Tag { get; set; } = UntaggedTag;

    /// <summary>Physics layer; presses skip objects on <see cref="Physics.IgnorePressLayer"/>.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>Creation order within the scene; breaks ties deterministically.</summary>
    public long Id { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Destroyed at the end of a frame; a destroyed object no longer exists.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked by <see cref="Scene.Destroy"/>; goes away at the end of this frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    internal bool UnderConstruction { get; set; }

    /// <summary>Carried, with everything under it, into the next scene that is loaded (<see cref="SceneLoader.Keep"/>).</summary>
    public bool IsKeptOnLoad { get; internal set; }

    /// <summary>True for an object that has not been destroyed (null counts as gone).</summary>
    public static bool Exists(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }
        activeSelf = value;
        Scene.RefreshActivation(this);
    }

    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        AddComponent(component, configure);
        return component;
    }

    /// <summary>Adds an already built component; <paramref name="configure"/> runs before its Awake.</summary>
    public T AddComponent<T>(T component, Action<T>? configure = null) where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object \"{Name}\".");
        }
        component.Attach(this, Scene.NextSequence());
        components.Add(component);
        configure?.Invoke(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var component in components)
        {
            if (component is T match)
            {
                return match;
            }
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var component in components)
        {
            if (component is T match)
            {
                result.Add(match);
            }
        }
        return result;
    }

    /// <summary>Depth first, this object first; inactive objects only when asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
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
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var component in components)
        {
            if (component is T match)
            {
                result.Add(match);
            }
        }
        foreach (var child in children)
        {
            child.CollectComponents(result, includeInactive);
        }
    }

    /// <summary>A descendant by a path of names separated by '/', or null.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var child in current.children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>The names from the root down to this object, separated by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    /// <summary>Moves this object under <paramref name="parent"/> (null: a root), keeping its local position.</summary>
    public void SetParent(SceneObject? parent, int siblingIndex = -1)
    {
        if (parent == this || (parent is not null && parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException("An object cannot be parented under itself.");
        }
        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }
        Parent = parent;
        Scene.TransformChanges++;
        var list = parent?.children ?? Scene.RootList;
        if (siblingIndex < 0 || siblingIndex > list.Count)
        {
            list.Add(this);
        }
        else
        {
            list.Insert(siblingIndex, this);
        }
        Scene.RefreshActivation(this);
    }

    public int SiblingIndex => (Parent?.children ?? Scene.RootList).IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children ?? Scene.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    internal List<SceneObject> ChildList => children;

    internal List<Component> ComponentList => components;

    internal void SetParentQuiet(SceneObject parent)
    {
        Parent = parent;
        parent.children.Add(this);
    }

    internal void DetachFromParent()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    public override string ToString() => Name;
}
