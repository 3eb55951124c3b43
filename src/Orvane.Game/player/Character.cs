namespace Orvane;

/// <summary>
/// Base of every walking figure: keeps whether it moved in each of the last three frames (driving "IsRunning"),
/// mirrors its prop stack on "IsCarrying", and takes one navigation step at a time toward a point.
/// </summary>
public abstract class Character : OrvaneObject
{
    // The single-precision square of 1e-5.
    private const float SameSpotSquared = 1e-10f;

    public Animator? CharacterAnimator;
    public ItemCarrier? PropHolder;
    public bool defaultAnimModeEnabled = true;
    public NavMeshAgent? navMeshAgent;

    private readonly Queue<bool> _movingQueue = new(3);
    private Vector3 _lastFramePosition;
    private Vector3 _lastMoveTarget;

    /// <summary>The target of the previous <see cref="MoveAndCheckDist"/>.</summary>
    public Vector3 LastMoveTarget => _lastMoveTarget;

    /// <summary>Whether the figure moved in any of the last three frames.</summary>
    public bool IsRunning
    {
        get
        {
            foreach (var moved in _movingQueue)
            {
                if (moved)
                    return true;
            }

            return false;
        }
    }

    /// <summary>Starts the bookkeeping afresh; a reused figure subscribes to its stack once more.</summary>
    public override void Init()
    {
        base.Init();
        _movingQueue.Clear();
        _movingQueue.Enqueue(false);
        _movingQueue.Enqueue(false);
        _movingQueue.Enqueue(false);
        navMeshAgent = GetComponent<NavMeshAgent>();
        _lastFramePosition = Transform.Position;
        if (PropHolder != null)
        {
            PropHolder.Init();
            PropHolder.OnPropCountChanged += OnPropCountChanged;
        }
    }

    /// <summary>
    /// One navigation step toward <paramref name="pos"/>: a new target is sent to the agent (putting an off-mesh figure
    /// on the mesh first); the same target again sends nothing. Answers whether the figure stands within
    /// <paramref name="threshold"/> of its goal, measured top-down.
    /// </summary>
    public bool MoveAndCheckDist(Vector3 pos, float threshold)
    {
        var previous = _lastMoveTarget;
        _lastMoveTarget = pos;
        var agent = navMeshAgent;
        if (agent == null || agent.IsDestroyed)
            return false;
        if (Vector3.DistanceSquared(previous, pos) < SameSpotSquared)
            return General.GetTopDownDistance(Transform.Position, agent.Destination) <= threshold;

        if (!agent.IsOnNavMesh && NavMesh.For(World).SamplePosition(Transform.Position, out var hit))
            agent.Warp(hit.Position);
        if (!agent.IsOnNavMesh)
            return false;
        agent.Destination = pos;
        agent.IsStopped = false;
        return General.GetTopDownDistance(Transform.Position, pos) <= threshold;
    }

    /// <summary>Called after a frame in which the figure moved.</summary>
    public virtual void Moved()
    {
    }

    /// <summary>Handler of the prop stack's count event.</summary>
    public virtual void OnPropCountChanged(int count)
    {
        if (defaultAnimModeEnabled)
            CharacterAnimator?.SetBool(Constants.AnimatorVariables.IS_CARRYING, count > 0);
    }

    protected override void LateUpdate()
    {
        if (!Initialized || !defaultAnimModeEnabled)
            return;
        var p = Transform.Position;
        var moved = Vector3.DistanceSquared(p, _lastFramePosition) >= SameSpotSquared;
        _movingQueue.Dequeue();
        _movingQueue.Enqueue(moved);
        CharacterAnimator?.SetBool(Constants.AnimatorVariables.IS_RUNNING, IsRunning);
        _lastFramePosition = p;
        if (moved)
            Moved();
    }
}
