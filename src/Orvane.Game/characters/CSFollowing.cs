namespace Orvane;

/// <summary>
/// Follows the leader's follow point until the leader reaches a ride of the wanted kind, then joins that ride's line
/// after a stagger; a follower of the keeper rides in the keeper's car while its speed buff runs.
/// </summary>
public sealed class CSFollowing : State
{
    public const float JoinStagger = 0.25f;
    public const float FollowThreshold = 0.05f;
    public const float CarJumpPower = 1.5f;
    public const float CarJumpDuration = 0.5f;

    public Customer customer = null!;

    private readonly Action<IThemeParkRide, int> _onInRange;
    private bool _foundToy;
    private bool _followingPlayer;
    private bool _inGolfCart;
    private PlayerController? _player;

    public CSFollowing() => _onInRange = InRangeOfThemeParkUnit;

    public bool FoundToy => _foundToy;

    public bool InGolfCart => _inGolfCart;

    public override string GetKey() => Constants.States.FOLLOWING;

    public override void EnterState()
    {
        _foundToy = false;
        _inGolfCart = false;
        customer.InThemeParkUnitRange += _onInRange;
        SetSpeed(Constants.Numbers.CUSTOMER_FOLLOW_SPEED);
        if (customer.followedEmployee is PlayerController player)
        {
            _player = player;
            _followingPlayer = true;
            if (player.IsSpeedBuffActive)
                JumpOnPlayerCar();
        }
        else
        {
            _player = null;
            _followingPlayer = false;
        }
    }

    public override void UpdateState()
    {
        if (_foundToy)
        {
            // Waiting for its turn to join the line: a car that is going away must not take the customer with it.
            if (_inGolfCart && _player != null && !_player.IsSpeedBuffActive)
                JumpOffPlayerCar();
            return;
        }

        if (_followingPlayer && _player != null)
        {
            if (_inGolfCart)
            {
                if (!_player.IsSpeedBuffActive)
                    JumpOffPlayerCar();
                return;
            }

            if (_player.IsSpeedBuffActive)
            {
                JumpOnPlayerCar();
                return;
            }
        }

        var leader = customer.followedEmployee;
        if (leader != null)
            customer.MoveAndCheckDist(leader.GetFollowTransform(customer.followPositionIndex).Position, FollowThreshold);
    }

    public override void ExitState()
    {
        _foundToy = false;
        customer.InThemeParkUnitRange -= _onInRange;
        SetSpeed(Constants.Numbers.CUSTOMER_WALK_SPEED);
        customer.ReleasePromisedPlace();
        if (_followingPlayer && _inGolfCart)
            JumpOffPlayerCar();
    }

    /// <summary>The leader reached a ride: a ride of the wanted kind becomes the target, joined after index × 0.25 s.</summary>
    public void InRangeOfThemeParkUnit(IThemeParkRide ride, int index)
    {
        if (ride.ToyClass != customer.targetToyClass)
            return;
        if (ride is not ICustomerRide target)
        {
            World.Log.Error($"{customer.Name}: the ride '{ride}' has no line to join.");
            return;
        }

        _foundToy = true;
        customer.targetToy = target;
        Invoke(nameof(InvokeTerminate), index * JoinStagger);
    }

    /// <summary>Run by the delayed call only: joins the target ride's line and ends following.</summary>
    public void InvokeTerminate()
    {
        customer.targetToy?.CustomerQueue.Join(customer);
        Terminate();
    }

    public void JumpOnPlayerCar()
    {
        _inGolfCart = true;
        var agent = customer.NavAgent;
        if (agent != null)
            agent.Enabled = false;
        var seat = customer.followedEmployee!.GetFollowTransform(customer.followPositionIndex);
        var t = customer.Transform;
        t.SetParent(seat, true);
        t.LocalJumpTo(Vector3.Zero, CarJumpPower, 1, CarJumpDuration);
        customer.CharacterAnimator?.Play(Constants.Animations.SIT_IDLE);
        t.LocalRotation = Quaternion.Identity;
    }

    public void JumpOffPlayerCar()
    {
        _inGolfCart = false;
        var t = customer.Transform;
        // A jump onto the seat still under way would go on toward the seat's origin, now the world's.
        t.KillTweens();
        t.SetParent(null, true);
        var agent = customer.NavAgent;
        if (agent != null)
        {
            agent.Enabled = true;
            if (NavMesh.For(World).SamplePosition(t.Position, out var hit))
                agent.Warp(hit.Position);
        }

        customer.CharacterAnimator?.Play(Constants.Animations.IDLE);
        t.LocalScale = Vector3.One;
    }

    private void SetSpeed(float speed)
    {
        if (customer.NavAgent != null)
            customer.NavAgent.Speed = speed;
    }
}
