namespace Orvane;

/// <summary>The deliverer carries rolls to the requesters that wait, one roll each, picked at random; back to waiting or to the shelf when it is done or empty.</summary>
public sealed class DSDelivering : State
{
    public const float Threshold = 2.0f;
    public const float DeliverInterval = 0.2f;

    public Character character = null!;
    public ItemCarrier propHolder = null!;
    public GameObject[] propRequesters = Array.Empty<GameObject>();

    private readonly List<IPropRequester> _waiting = new();
    private IPropRequester[] _propRequesters = Array.Empty<IPropRequester>();
    private float _lastDeliverTime;
    private IPropRequester? _target;

    /// <summary>The requester it is walking to.</summary>
    public IPropRequester? Target => _target;

    public override string GetKey() => Constants.States.DELIVERING;

    public override void Init()
    {
        base.Init();
        _propRequesters = Resolve(propRequesters);
    }

    /// <summary>The requester on each object, in order; an object without one is a scene error.</summary>
    public static IPropRequester[] Resolve(GameObject[] objects)
    {
        var result = new IPropRequester[objects.Length];
        for (var i = 0; i < objects.Length; i++)
            result[i] = objects[i].GetComponent<IPropRequester>() ?? throw new InvalidOperationException($"'{objects[i].Transform.PathFromRoot()}' has no prop requester.");
        return result;
    }

    /// <summary>A random waiting requester while rolls are carried; otherwise ends the state and answers false.</summary>
    public bool DecideNextTarget()
    {
        _waiting.Clear();
        foreach (var r in _propRequesters)
        {
            if (r.WaitingPropCount > 0)
                _waiting.Add(r);
        }

        if (_waiting.Count == 0)
        {
            _target = null;
            Terminate(Constants.States.WAITING);
            return false;
        }

        if (propHolder.PropCount > 0)
        {
            _target = _waiting[World.Random.Range(0, _waiting.Count)];
            return true;
        }

        _target = null;
        Terminate(Constants.States.PICKING_UP);
        return false;
    }

    public override void EnterState() => DecideNextTarget();

    public override void UpdateState()
    {
        if ((_target == null || _target.WaitingPropCount == 0 || propHolder.PropCount == 0) && !DecideNextTarget())
            return;
        var target = _target!;
        if (!character.MoveAndCheckDist(target.RequesterTransform.Position, Threshold))
            return;
        if (propHolder.PropCount == 0)
            return;
        var now = World.Time.Time;
        if (now - _lastDeliverTime < DeliverInterval)
            return;
        _lastDeliverTime = now;
        if (!propHolder.GetProp(out var roll))
            return;
        roll.Transform.SetParent(null, true);
        target.GetProp(roll, false);
    }

    public override void ExitState()
    {
    }
}
