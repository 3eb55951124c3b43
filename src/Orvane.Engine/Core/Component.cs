namespace Orvane.Engine;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag => GameObject.Tag;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    internal void Bind(GameObject go)
    {
        if (_gameObject != null)
            throw new InvalidOperationException("A component belongs to one object.");
        _gameObject = go;
    }

    /// <summary>Runs once the component is on its object; lets engine parts register themselves.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Runs for components that are not behaviours when their object turns active or inactive in the hierarchy.</summary>
    internal virtual void OnActiveInHierarchyChanged(bool active) { }

    /// <summary>Runs once when the component is destroyed, after it is marked so; lets engine parts forget it at once.</summary>
    internal virtual void OnDestroyed() { }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public void SendMessage(string methodName) => GameObject.SendMessage(methodName);

    public override string ToString() => $"{GameObject.Name} ({GetType().Name})";
}
