namespace Orvane;

/// <summary>A last-in first-out pool of scene components made by a creation function; grows on demand, never shrinks.</summary>
public sealed class ObjectPool<T>
    where T : Component
{
    private readonly Func<T> _createFunc;
    private readonly Stack<T> _pool = new();

    // Mirrors the stack so a second return of the same object is caught before two users share it.
    private readonly HashSet<T> _idle = new(ReferenceEqualityComparer.Instance);

    public ObjectPool(Func<T> createFunc, int initialSize)
    {
        _createFunc = createFunc ?? throw new ArgumentNullException(nameof(createFunc));
        MakeAhead(initialSize);
    }

    /// <summary>The number of idle objects.</summary>
    public int Count => _pool.Count;

    /// <summary>Objects made so far, idle or in use.</summary>
    public int Made { get; private set; }

    /// <summary>Makes idle objects until <paramref name="total"/> have been made in all.</summary>
    public void MakeAhead(int total)
    {
        while (Made < total)
        {
            var made = Create();
            _pool.Push(made);
            _idle.Add(made);
            made.GameObject.SetActive(false);
        }
    }

    // Room for every object made to be idle at once, so taking one back never grows the pool's own storage.
    private T Create()
    {
        var made = _createFunc();
        Made++;
        _pool.EnsureCapacity(Made);
        _idle.EnsureCapacity(Made);
        return made;
    }

    /// <summary>The most recently returned (or made) idle object, or a new one; active on return.</summary>
    public T Get()
    {
        T obj;
        while (true)
        {
            if (_pool.Count == 0)
            {
                obj = Create();
                break;
            }

            obj = _pool.Pop();
            _idle.Remove(obj);
            // Something outside the pool destroyed it (a scene change): skip it.
            if (!obj.IsDestroyed && !obj.GameObject.IsDestroyed)
                break;
        }

        obj.GameObject.SetActive(true);
        return obj;
    }

    /// <summary>Resets the object ("ResetObject" while still active), deactivates it and keeps it for the next <see cref="Get"/>.</summary>
    public void Return(T obj)
    {
        if (obj == null)
            throw new ArgumentNullException(nameof(obj));
        if (obj.IsDestroyed || obj.GameObject.IsDestroyed)
            throw new ArgumentException("The returned object has been destroyed.", nameof(obj));
        if (_idle.Contains(obj))
            throw new InvalidOperationException($"'{obj.GameObject.Name}' was returned to its pool twice; it is already idle.");

        obj.GameObject.SendMessage("ResetObject");
        obj.GameObject.SetActive(false);
        _pool.Push(obj);
        _idle.Add(obj);
    }
}
