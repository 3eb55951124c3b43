namespace Orvane;

/// <summary>
/// A straight line of customers on the navigation mesh in front of a service point: walks each one to its place every
/// frame and tells its owner, every frame, that the front customer stands at the head. The owner takes it out.
/// </summary>
public sealed class CustomerQueue : OrvaneObject
{
    public const float CustomerDist = 1.0f;
    public const float MoveThreshold = 0.2f;
    public const float ArrivedDistance = 0.1f;

    /// <summary>How many customers the owner lets in; read by <see cref="IsAvailable"/> and <see cref="HasRoom"/>.</summary>
    public int QueueLimit;

    private readonly Queue<Customer> _queue = new();
    private int _promised;
    private Vector3 _backDirection;
    private Vector3 _startPos;

    /// <summary>Raised every frame while the front customer stands within 0.1 of the head.</summary>
    public event Action<CustomerQueue, Customer>? CustomerArrivedAtFront;

    public int Count => _queue.Count;

    /// <summary>The head of the line, on the navigation mesh.</summary>
    public Vector3 StartPos => _startPos;

    /// <summary>The way the line grows from the head.</summary>
    public Vector3 BackDirection => _backDirection;

    public Customer? Front => _queue.Count > 0 ? _queue.Peek() : null;

    /// <summary>Places held for customers on their way here, who have not joined yet.</summary>
    public int Promised => _promised;

    /// <summary>Room for one more, counting the customers already on their way.</summary>
    public bool HasRoom => _queue.Count + _promised < QueueLimit;

    /// <summary>Place <paramref name="index"/> of the line, 0 at the head.</summary>
    public Vector3 PlaceOf(int index) => _startPos + _backDirection * (index * CustomerDist);

    public bool Contains(Customer customer) => _queue.Contains(customer);

    /// <summary>Starts a new, empty line at the mesh point nearest to this object, growing against its forward direction.</summary>
    public override void Init()
    {
        base.Init();
        _queue.Clear();
        // A full line and a group joining past its limit fit without the line growing its storage in play.
        _queue.EnsureCapacity(QueueLimit * 2);
        _promised = 0;
        var p = Transform.Position;
        _startPos = NavMesh.For(World).SamplePosition(p, out var hit) ? hit.Position : p;
        _backDirection = -Transform.Forward;
    }

    /// <summary>Appends at the back, whatever the limit.</summary>
    public void Join(Customer customer)
    {
        ArgumentNullException.ThrowIfNull(customer);
        // Whoever joins a line is no longer on its way to one.
        customer.ReleasePromisedPlace();
        _queue.Enqueue(customer);
        customer.inQueue = true;
    }

    /// <summary>Takes the front customer out; the line must not be empty.</summary>
    public Customer LeaveQueue()
    {
        if (_queue.Count == 0)
            throw new InvalidOperationException($"{Name}: the line is empty.");
        var c = _queue.Dequeue();
        c.inQueue = false;
        return c;
    }

    public bool IsAvailable() => _queue.Count < QueueLimit;

    internal void AddPromise() => _promised++;

    // A line started afresh forgets its promises; a late release must not count below none.
    internal void RemovePromise() => _promised = Math.Max(0, _promised - 1);

    protected override void Update()
    {
        if (!Initialized || _queue.Count == 0)
            return;
        var i = 0;
        foreach (var c in _queue)
        {
            c.MoveAndCheckDist(PlaceOf(i), MoveThreshold);
            i++;
        }

        var front = _queue.Peek();
        if (Vector3.Distance(front.Transform.Position, _startPos) < ArrivedDistance)
            CustomerArrivedAtFront?.Invoke(this, front);
    }
}
