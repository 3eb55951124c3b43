/*
 * Owns an object's components and tracks whether it is active, both by its own flag and through
 * its ancestors. Attaching a component or changing the active state reports behaviours to the
 * world's Lifecycle, which wakes, enables or disables them; other components get a direct call.
 * SetActive and reparenting both end in OnHierarchyChanged, which recomputes the effective flag
 * and passes the change down the tree. Searches skip destroyed components, but still find those
 * only queued for destruction.
 */
namespace Orvane.Engine;

/// <summary>A scene object: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag, the parent's cached flag and not being destroyed; after
    /// construction only OnHierarchyChanged writes it.
    /// </summary>
    private bool _activeInHierarchy;
    private string _tag = "Untagged";

    /// <summary>Makes an object at the top level of the running world's scene.</summary>
    public GameObject(string name = "GameObject")
        : this(World.Running, name)
    {
    }

    public GameObject(World world, string name = "GameObject")
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        // A new object has no parent, so it starts in the world's root list; Transform.SetParent
        // takes it out again.
        world.AddRoot(this);
        _activeInHierarchy = true;
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public int Layer { get; set; }
    public string Tag { get => _tag; set => _tag = value ?? "Untagged"; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Any value a host wants to hang on an object (a renderer's cache, say); the game never reads it.</summary>
    public object? HostData { get; set; }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component component)
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' has been destroyed.");
        // Bind throws when the component already has an owner, and does so before the list is
        // touched.
        c.Bind(this);
        _components.Add(c);
        c.OnAttached();
        // Outside a build, Awake and OnEnable run before AddComponent returns. On an inactive
        // object the behaviour stays asleep until the object first becomes active.
        if (c is Behaviour b && _activeInHierarchy)
            World.Lifecycle.BecameActive(b);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        // Matches are appended; the list is not cleared, which lets GetComponentsInChildren gather
        // a whole subtree into one list.
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>The component on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
                return c;
        }

        return null;
    }

    /// <summary>Depth-first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive object ends the search for its whole subtree, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !_activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in Transform.Children)
        {
            var c = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null)
                return c;
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
            return;
        _activeSelf = value;
        OnHierarchyChanged();
    }

    /// <summary>Sends a message by method name to every component of this object; a missing receiver does nothing.</summary>
    public void SendMessage(string methodName) => Messages.Send(this, methodName, null, false);

    public void SendMessage(string methodName, object? argument) => Messages.Send(this, methodName, argument, true);

    internal void OnHierarchyChanged()
    {
        // A root counts as having an active parent. A child whose own flag is true under an
        // inactive parent gives true && false, so it stays inactive.
        var parentActive = Transform.Parent?.GameObject._activeInHierarchy ?? true;
        var now = _activeSelf && parentActive && !IsDestroyed;
        // Descendants depend on this object only through this flag, so when it is unchanged the
        // walk stops here.
        if (now == _activeInHierarchy)
            return;
        // Stored before the recursion because each child reads its parent's flag.
        _activeInHierarchy = now;
        // Wake and enable parents before children, disable children before parents.
        if (now)
        {
            NotifyComponents(true);
            for (var i = 0; i < Transform.ChildCount; i++)
                Transform.GetChild(i).GameObject.OnHierarchyChanged();
        }
        else
        {
            for (var i = 0; i < Transform.ChildCount; i++)
                Transform.GetChild(i).GameObject.OnHierarchyChanged();
            NotifyComponents(false);
        }
    }

    private void NotifyComponents(bool active)
    {
        // Indexed, with the count read on each pass, because a callback may add components and a
        // changed list would make foreach throw.
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i].IsDestroyed)
                continue;
            if (_components[i] is not Behaviour b)
            {
                _components[i].OnActiveInHierarchyChanged(active);
                continue;
            }

            if (active)
                World.Lifecycle.BecameActive(b);
            else
                World.Lifecycle.BecameInactive(b, true);
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public override string ToString() => Name;
}
