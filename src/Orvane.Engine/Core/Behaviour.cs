using System.Collections;

namespace Orvane.Engine;

/// <summary>A component with an enabled flag and the frame callbacks.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal List<RoutineCore>? HostedRoutines;
    internal Dictionary<string, Action>? InvokeTargets;

    /// <summary>Room to host <paramref name="count"/> routines at once, made now rather than when the first one starts.</summary>
    protected void EnsureRoutineCapacity(int count) => (HostedRoutines ??= new List<RoutineCore>(count)).EnsureCapacity(count);

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool Live;
    internal CallbackMask Mask;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
                return;
            if (value)
                World.Lifecycle.BecameActive(this);
            else
                World.Lifecycle.BecameInactive(this, false);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => Live;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A collider of this object began to overlap <paramref name="other"/>, where one of the two is a trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>An overlap that raised <see cref="OnTriggerEnter"/> ended while both colliders stayed on.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Starts a routine hosted by this behaviour; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is { } r)
            World.Routines.Stop(r);
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the named method of this behaviour after <paramref name="delay"/> scaled seconds (a 0 s delay: next frame).</summary>
    public void Invoke(string methodName, float delay) => World.DelayedCalls.Add(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float rate) => World.DelayedCalls.Add(this, methodName, delay, rate);

    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);

    protected void Destroy(GameObject target) => World.Destroy(target);

    protected void Destroy(Component target) => World.Destroy(target);

    protected GameObject Instantiate(Prefab prefab, Transform? parent = null) => World.Instantiate(prefab, parent);
}
