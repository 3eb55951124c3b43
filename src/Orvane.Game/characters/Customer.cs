namespace Orvane;

/// <summary>
/// A park visitor: a pooled walking figure whose linear state machine runs its visit (check-in, following a leader to
/// a ride, riding, the carnival game and the toilets when listed, leaving). Units and leaders read and write its fields
/// and ask it for the body actions here. A returned customer keeps its fields and subscribers; each spawn sets what the
/// next visit needs.
/// </summary>
public sealed class Customer : Character, IFollower
{
    public const string RollerCoasterState = "InRollerCoaster";
    public const string SpecialIdlePrefix = "SpecialIdle_";
    public const float SeatTurnDuration = 0.5f;
    public const float SeatJumpDuration = 0.5f;
    public const float SeatJumpPower = 1f;
    public const float SitCrossFade = 0.2f;

    // The special idles' state names, made once rather than at every throw.
    private static readonly string[] SpecialIdleStates = [SpecialIdlePrefix + 0, SpecialIdlePrefix + 1];

    public GameObject[] visualConfigurations = Array.Empty<GameObject>();
    public LinearStateMachine stateMachine = null!;
    public Transform? rightHandThrowPoint;

    /// <summary>The ride the customer is going to or riding; cleared by the ride when it lets the customer off.</summary>
    public ICustomerRide? targetToy;
    public bool inCarnivalGame;
    public bool inQueue;
    public IToiletCabin? targetCabin;
    public Transform? exitTransform;

    /// <summary>Raised when a thrown ball leaves the hand, with that ball.</summary>
    public Action<Transform?>? ThrowMoment;

    /// <summary>The customer asks for a ride kind; whoever answers sets <see cref="targetToyClass"/> before the raise returns.</summary>
    public Action<Customer, bool>? NeedTargetToy;

    /// <summary>The customer's leader reached a ride; the index counts the followers before it that wanted this ride.</summary>
    public Action<IThemeParkRide, int>? InThemeParkUnitRange;

    private readonly HashSet<GameObject> _allVisualObjects = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> _keys = new(8);
    private readonly Action _onSeated;
    private Transform? _currentBall;
    private readonly List<ThrowBody> _throws = new();
    private Transform? _seat;

    public Customer()
    {
        _onSeated = OnSeated;
        // A stall's throws, made with the customer rather than at its first game.
        for (var k = 0; k < ThrowGroup.BallsPerStall; k++)
            _throws.Add(new ThrowBody(this));
        EnsureRoutineCapacity(ThrowGroup.BallsPerStall);
    }

    public BaseEmployee? followedEmployee { get; set; }

    public int followPositionIndex { get; set; }

    public ThemeParkToy targetToyClass { get; set; } = ThemeParkToy.FerrisWheel;

    /// <summary>The ride the customer's group was sent to at its check-in, or none.</summary>
    public ICustomerRide? BoundRide { get; set; }

    /// <summary>The line holding a place for the customer while it is on its way there, or none.</summary>
    public CustomerQueue? PromisedLine { get; private set; }

    /// <summary>The reception that checked the customer in on this visit and answers its request for a ride kind.</summary>
    public Reception? CheckedInAt { get; internal set; }

    public NavMeshAgent? NavAgent => navMeshAgent;

    /// <summary>The shown look, or none before the first <see cref="ConfigureVisualsRandom"/>.</summary>
    public GameObject? CurrentLook
    {
        get
        {
            foreach (var look in visualConfigurations)
            {
                if (look.ActiveSelf)
                    return look;
            }

            return null;
        }
    }

    /// <summary>Prepares a visit for the to-do list and enters its first state ("EnteringPark") at once.</summary>
    public void Initialize(IReadOnlyList<CustomerActions> actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        // The hand's slot for a ball, made at the first spawn rather than at the first throw.
        rightHandThrowPoint?.EnsureChildCapacity(1);
        Init();
        stateMachine.Init();
        _keys.Clear();
        _keys.Add(Constants.States.ENTERING_PARK);
        for (var i = 0; i < actions.Count; i++)
        {
            switch (actions[i])
            {
                case CustomerActions.AmusementPark:
                    _keys.Add(Constants.States.FOLLOWING);
                    _keys.Add(Constants.States.WAITING_TOY);
                    break;
                case CustomerActions.CarnivalGame:
                    _keys.Add(Constants.States.CARNIVAL_GAME);
                    break;
                case CustomerActions.Toilet:
                    _keys.Add(Constants.States.TOILET);
                    break;
            }
        }

        _keys.Add(Constants.States.EXITING_PARK);
        stateMachine.FilterStates(_keys);
        stateMachine.StartGame();
        _allVisualObjects.Clear();
        foreach (var look in visualConfigurations)
            _allVisualObjects.Add(look);
    }

    /// <summary>Shows one look drawn uniformly and hides the others.</summary>
    public void ConfigureVisualsRandom()
    {
        if (visualConfigurations.Length == 0)
            throw new InvalidOperationException($"{Name}: the customer has no look.");
        var index = World.Random.Range(0, visualConfigurations.Length);
        foreach (var look in _allVisualObjects)
            look.SetActive(false);
        visualConfigurations[index].SetActive(true);
    }

    /// <summary>Tells the customer its leader reached <paramref name="ride"/>; true when it wants that ride's kind.</summary>
    public bool NotifyOnThemeParkToy(IThemeParkRide ride, int index)
    {
        ArgumentNullException.ThrowIfNull(ride);
        InThemeParkUnitRange?.Invoke(ride, index);
        return ride.ToyClass == targetToyClass;
    }

    public void SetupTargetToy(bool sendHalfFullToys) => NeedTargetToy?.Invoke(this, sendHalfFullToys);

    /// <summary>Holds a place in <paramref name="line"/> until the customer joins a line.</summary>
    public void PromisePlace(CustomerQueue line)
    {
        ArgumentNullException.ThrowIfNull(line);
        ReleasePromisedPlace();
        PromisedLine = line;
        line.AddPromise();
    }

    public void ReleasePromisedPlace()
    {
        PromisedLine?.RemovePromise();
        PromisedLine = null;
    }

    /// <summary>Turns to the seat and jumps onto it; on landing it takes the seat's pose and rides with it.</summary>
    public void SitOnCarSeat(Transform seat)
    {
        ArgumentNullException.ThrowIfNull(seat);
        SetAgentEnabled(false);
        _seat = seat;
        var t = Transform;
        t.LookAtTween(t.Position + seat.Forward, SeatTurnDuration);
        t.JumpTo(seat.Position, SeatJumpPower, 1, SeatJumpDuration).OnComplete(_onSeated);
        CharacterAnimator?.CrossFade(Constants.Animations.SIT_IDLE, SitCrossFade);
    }

    public void PlayRollerCoasterAnim() => CharacterAnimator?.CrossFade(RollerCoasterState, SitCrossFade, 0);

    /// <summary>Back on its feet at <paramref name="position"/>, walking again.</summary>
    public void LeaveToy(Vector3 position)
    {
        // A seat jump still under way must not put the customer back on the seat after it has left.
        Transform.KillTweens();
        Transform.SetParent(null, true);
        SetAgentEnabled(true);
        if (navMeshAgent != null && !navMeshAgent.Warp(position))
            Transform.Position = position;
        CharacterAnimator?.Play(Constants.Animations.IDLE);
    }

    /// <summary>Stands at the stand point and throws the balls one "Throw" clip apart, the first a third into a special idle.</summary>
    public void ThrowBalls(Transform standPoint, Transform[] balls)
    {
        ArgumentNullException.ThrowIfNull(standPoint);
        ArgumentNullException.ThrowIfNull(balls);
        SetAgentEnabled(false);
        var yaw = standPoint.EulerAngles.Y * (MathF.PI / 180f);
        Transform.SetPositionAndRotation(standPoint.Position, Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f));
        var i = World.Random.Range(0, 2);
        var animator = CharacterAnimator ?? throw new InvalidOperationException($"{Name}: the customer has no animator.");
        var a = animator.GetClipLength(Constants.Animations.SPECIAL_IDLE_CLIPS[i]);
        var t = animator.GetClipLength(Constants.Animations.THROW);
        animator.Play(SpecialIdleStates[i], 0, 0f);
        for (var k = 0; k < balls.Length; k++)
        {
            if (_throws.Count <= k)
                _throws.Add(new ThrowBody(this));
            StartRoutine(_throws[k].For(a / 3f + k * t, balls[k]));
        }
    }

    /// <summary>Called by the "Throw" clip's event as the ball leaves the hand.</summary>
    public void OnThrowMoment() => ThrowMoment?.Invoke(_currentBall);

    private void Throw(Transform ball)
    {
        if (rightHandThrowPoint != null)
        {
            ball.SetParent(rightHandThrowPoint, true);
            ball.LocalPosition = Vector3.Zero;
        }

        CharacterAnimator?.Play(Constants.Animations.THROW, 0, 0f);
        _currentBall = ball;
    }

    /// <summary>One ball's throw: waits its delay, then puts the ball in the hand and plays the clip.</summary>
    private sealed class ThrowBody(Customer customer) : RoutineBody
    {
        private readonly WaitForSeconds _delay = new(0f);
        private Transform? _ball;

        public RoutineBody For(float delay, Transform ball)
        {
            var body = (ThrowBody)Restart();
            body._delay.Seconds = delay;
            body._ball = ball;
            return body;
        }

        protected override bool Step(ref int state, out object? wait)
        {
            wait = _delay;
            if (state++ == 0)
                return true;
            customer.Throw(_ball!);
            return false;
        }
    }

    private void OnSeated()
    {
        var seat = _seat;
        if (seat == null || seat.GameObject.IsDestroyed)
            return;
        Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
        Transform.SetParent(seat, true);
    }

    private void SetAgentEnabled(bool on)
    {
        if (navMeshAgent != null)
            navMeshAgent.Enabled = on;
    }

    public enum CustomerActions
    {
        AmusementPark = 0,
        CarnivalGame = 1,
        Toilet = 2,
    }
}
