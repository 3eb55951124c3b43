/*
 * Runs a toilet visit as three sub-states, which UpdateState advances by at most one per call.
 * EnterState joins a line; the customer's inQueue and targetCabin, not written here, then tell
 * when it has left the line and which cabin it gets. The cabin is claimed before the walk and
 * freed once the time is up.
 */
namespace Orvane;

/// <summary>Queues at a random open toilet block, walks into the cabin it is given, stays 3 s and frees it; skipped when no block is open.</summary>
public sealed class CSToilet : State
{
    public const int InQueue = 0;
    public const int GoingInToCabin = 1;
    public const int EndOccupation = 2;
    public const float OccupationDuration = 3f;
    public const float Threshold = 0.2f;

    public Customer customer = null!;

    private int _state;
    private float _occupationTime;
    private Unit? _targetUnit;
    private bool _occupied;

    /// <summary>The sub-state: <see cref="InQueue"/>, <see cref="GoingInToCabin"/> or <see cref="EndOccupation"/>.</summary>
    public int SubState => _state;

    public Unit? TargetUnit => _targetUnit;

    public override string GetKey() => Constants.States.TOILET;

    public override void EnterState()
    {
        _targetUnit = null;
        _state = InQueue;
        _occupied = false;
        var area = GameController.Instance.AreaController.AreaMap[Area.AreaType.Toilet];
        if (area.FindRandomAvailableUnit(out var unit) && unit is ICustomerQueueOwner block)
        {
            _targetUnit = unit;
            block.CustomerQueue.Join(customer);
            return;
        }

        Terminate();
    }

    public override void UpdateState()
    {
        switch (_state)
        {
            case InQueue:
                if (!customer.inQueue)
                    _state = GoingInToCabin;
                break;
            case GoingInToCabin:
                var cabin = customer.targetCabin;
                // Out of the line but without a cabin, the customer checks again at the next
                // update.
                if (cabin == null)
                    return;
                // This case runs again throughout the walk, so the flag limits GetOccupied to one
                // call per visit.
                if (!_occupied)
                {
                    _occupied = true;
                    cabin.GetOccupied();
                }

                if (!customer.MoveAndCheckDist(cabin.EntryPoint, Threshold))
                    return;
                // The result is ignored: timing starts at the entry point, so moving to the seat
                // uses up part of the stay.
                customer.MoveAndCheckDist(cabin.SitPoint, Threshold);
                _occupationTime = World.Time.Time;
                _state = EndOccupation;
                break;
            case EndOccupation:
                // Reaching the entry at 10 s frees the cabin on the first update at 13 s or later.
                if (World.Time.Time - _occupationTime < OccupationDuration)
                    return;
                customer.targetCabin?.EndOccupation();
                Terminate();
                break;
        }
    }

    public override void ExitState()
    {
    }
}
