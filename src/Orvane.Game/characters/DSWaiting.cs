namespace Orvane;

/// <summary>The deliverer stands at its spot; once a requester waits, it leaves 2 s later for the shelf, or straight for the cabins when its stack is full.</summary>
public sealed class DSWaiting : State
{
    public const float Threshold = 0.2f;
    public const float SwitchDelay = 2.0f;

    public Character character = null!;
    public ItemCarrier propHolder = null!;
    public GameObject[] propRequesters = Array.Empty<GameObject>();
    public GameObject waitingSpot = null!;

    private IPropRequester[] _propRequesters = Array.Empty<IPropRequester>();
    private bool _isExiting;

    /// <summary>A switch away from waiting has been scheduled.</summary>
    public bool IsExiting => _isExiting;

    public override string GetKey() => Constants.States.WAITING;

    public override void Init()
    {
        base.Init();
        propHolder.Init();
        _propRequesters = DSDelivering.Resolve(propRequesters);
    }

    public override void EnterState()
    {
        character.MoveAndCheckDist(waitingSpot.Transform.Position, Threshold);
        _isExiting = false;
    }

    public override void UpdateState()
    {
        if (_isExiting)
            return;
        foreach (var requester in _propRequesters)
        {
            if (requester.WaitingPropCount <= 0)
                continue;
            _isExiting = true;
            // Chosen now, from the room in the stack, whatever happens in the next two seconds.
            Invoke(propHolder.IsAvailableToPickUp() ? nameof(InvokeSwitchPickUp) : nameof(InvokeSwitchDelivering), SwitchDelay);
            return;
        }

        character.MoveAndCheckDist(waitingSpot.Transform.Position, Threshold);
    }

    public override void ExitState()
    {
    }

    public void InvokeSwitchPickUp() => Terminate(Constants.States.PICKING_UP);

    public void InvokeSwitchDelivering() => Terminate(Constants.States.DELIVERING);
}
