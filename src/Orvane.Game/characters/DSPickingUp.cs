namespace Orvane;

/// <summary>The deliverer walks to the shelf's pick-up point and takes a roll every half second until its stack is full.</summary>
public sealed class DSPickingUp : State
{
    public const float Threshold = 0.2f;
    public const float PickUpInterval = 0.5f;

    public Character character = null!;
    public ItemCarrier propHolder = null!;
    public Shelf shelf = null!;

    // Game time; kept across visits, so the first roll of a later visit may come on arrival.
    private float _lastPickUpTime;

    public override string GetKey() => Constants.States.PICKING_UP;

    public override void EnterState()
    {
    }

    public override void UpdateState()
    {
        if (!character.MoveAndCheckDist(shelf.AIPickUpPos, Threshold))
            return;
        if (!propHolder.IsAvailableToPickUp())
        {
            Terminate(Constants.States.DELIVERING);
            return;
        }

        var now = World.Time.Time;
        if (now - _lastPickUpTime <= PickUpInterval)
            return;
        _lastPickUpTime = now;
        propHolder.AddProp(shelf.GetRandomProp());
    }

    public override void ExitState()
    {
    }
}
