namespace Quarterturn.Platform;

/// <summary>
/// An object of the scene: a name, a <see cref="Node"/>, an active flag inherited by its
/// children, and its components in the order they were added.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Node = new Node(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public Node Node { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own flag; it is shown only when every ancestor is shown too.</summary>
    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public IReadOnlyList<Component> Components => _components;

    public SceneObject? Parent => Node.Parent?.Object;

    /// <summary>Shows or hides this object and, through inheritance, its children.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
            return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        Scene.Register(c);
        return c;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object itself, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t)
                return t;
        return null;
    }

    /// <summary>The first component of type T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>The first component of type T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>()
        where T : class
    {
        var c = GetComponent<T>();
        if (c != null)
            return c;
        for (var i = 0; i < Node.ChildCount; i++)
        {
            c = Node.GetChild(i).Object.GetComponentInChildren<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>Removes this object and everything under it from the scene at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        var wasRoot = Node.Parent == null;
        DestroyRecursive();
        Node.DetachForDestroy();
        Scene.OnDestroyed(this, wasRoot);
    }

    private void DestroyRecursive()
    {
        for (var i = Node.ChildCount - 1; i >= 0; i--)
            Node.GetChild(i).Object.DestroyRecursive();
        if (_activeInHierarchy)
        {
            _activeInHierarchy = false;
            for (var i = 0; i < _components.Count; i++)
                _components[i].SetHierarchyActive(false);
        }
        for (var i = 0; i < _components.Count; i++)
            _components[i].MarkDestroyed();
        IsDestroyed = true;
        Scene.CountDestroyed();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Parent;
        var now = _activeSelf && (parent == null || parent._activeInHierarchy);
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        for (var i = 0; i < _components.Count; i++)
            _components[i].SetHierarchyActive(now);
        for (var i = 0; i < Node.ChildCount; i++)
            Node.GetChild(i).Object.RefreshActiveInHierarchy();
    }

    public override string ToString() => Name;
}
