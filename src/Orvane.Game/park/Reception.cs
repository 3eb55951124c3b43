namespace Orvane;

/// <summary>
/// Where customers enter a park section: checks the front customer of its line in with a short ring and hands it to
/// the keeper standing in its pad, or else to the first waiting guide; lines up the waiting guides and passes each
/// handed-over customer's request for a ride kind on to the spawner.
/// </summary>
public sealed class Reception : Behaviour, IBusyObject
{
    public const float GuideSpacing = 2f;

    public List<BaseEmployee> guides = new();
    public float loadingAnimDuration = 0.25f;
    public InteractionField interactionArea = null!;
    public FeedbackPlayer? pickUpCustomerFeedback;
    public RadialProgress radialProgress = null!;
    public Transform guideWaitPos = null!;
    public CustomerQueue CustomerQueue = null!;

    /// <summary>Shown while the front customer waits only because no ride line has room for it; scene-set, may be absent.</summary>
    public GameObject? linesFullSign;

    private readonly Action<CustomerQueue, Customer> _onCustomerArrived;
    private readonly Action _onDeliver;
    private readonly PlayerEvent _onPlayerEnter;
    private readonly PlayerEvent _onPlayerExit;
    private readonly Action<Customer, bool> _onNeedTargetToy;
    private bool _isPlayerInside;
    private bool _lastCustomerLeft = true;
    private bool _frontWaiting;
    private bool _heldByLines;
    private bool _showingFull;

    public Reception()
    {
        _onCustomerArrived = CustomerArrived;
        _onDeliver = DeliverCustomer;
        _onPlayerEnter = OnPlayerEnter;
        _onPlayerExit = OnPlayerExit;
        _onNeedTargetToy = OnCustomerNeedTargetToy;
    }

    /// <summary>A customer handed over here asks for a ride kind: (reception, customer, led by a guide).</summary>
    public event Action<Reception, Customer, bool>? CustomerNeedsTargetToy;

    /// <summary>Active in the scene, with room in its line.</summary>
    public bool IsAvailable => GameObject.ActiveInHierarchy && CustomerQueue.IsAvailable();

    public bool IsPlayerInside => _isPlayerInside;

    /// <summary>False while a check-in runs.</summary>
    public bool LastCustomerLeft => _lastCustomerLeft;

    /// <summary>Whether the front customer waits at the head only because no ride line has room for it.</summary>
    public bool HeldByFullLines => _showingFull;

    /// <summary>Called every frame while the front customer stands at the head: starts a check-in when someone can take it.</summary>
    public void CustomerArrived(CustomerQueue queue, Customer customer)
    {
        _frontWaiting = true;
        if (!_lastCustomerLeft)
            return;
        if (Taker() == null)
        {
            _heldByLines = HasFollowRoom();
            return;
        }

        _heldByLines = false;
        _lastCustomerLeft = false;
        radialProgress.StartRoutine(radialProgress.AnimateLoadingBar(loadingAnimDuration));
    }

    /// <summary>
    /// The ring has filled: the front customer goes to the keeper in the pad, else to the first waiting guide, each only
    /// with room in the line of the ride its group is bound for.
    /// </summary>
    public void DeliverCustomer()
    {
        var taker = Taker();
        _lastCustomerLeft = true;
        if (taker == null || CustomerQueue.Count == 0)
            return;
        var customer = CustomerQueue.LeaveQueue();

        // One reception listens, the one serving the customer now, and before the hand-over: the first follower asks
        // for its kind inside ReserveFollowPosition.
        if (customer.CheckedInAt is { } earlier && earlier != this)
            customer.NeedTargetToy -= earlier._onNeedTargetToy;
        customer.NeedTargetToy -= _onNeedTargetToy;
        customer.NeedTargetToy += _onNeedTargetToy;
        customer.CheckedInAt = this;
        customer.BoundRide = null;

        var byKeeper = taker is PlayerController;
        taker.ReserveFollowPosition(customer, !byKeeper);
        var bound = (taker.customers[0] as Customer)?.BoundRide;
        customer.BoundRide = bound;
        if (bound != null)
            customer.PromisePlace(bound.CustomerQueue);
        if (byKeeper)
        {
            pickUpCustomerFeedback?.Play();
            return;
        }

        if (!taker.IsAvailableForFollow())
        {
            taker.SetCapacityVisualEnabled(false);
            guides.RemoveAt(0);
        }
    }

    public void OnPlayerEnter(PlayerController player)
    {
        interactionArea.PlayerEntered -= _onPlayerEnter;
        interactionArea.PlayerExited += _onPlayerExit;
        _isPlayerInside = true;
        Player?.SetCapacityVisualEnabled(true);
    }

    public void OnPlayerExit(PlayerController player)
    {
        interactionArea.PlayerEntered += _onPlayerEnter;
        interactionArea.PlayerExited -= _onPlayerExit;
        _isPlayerInside = false;
        _lastCustomerLeft = true;
        // A waiting guide takes over a running check-in; with none, it is cancelled.
        if (guides.Count == 0)
            radialProgress.Reset();
        Player?.SetCapacityVisualEnabled(false);
    }

    public void OnCustomerNeedTargetToy(Customer customer, bool sendHalfFullToys) =>
        CustomerNeedsTargetToy?.Invoke(this, customer, sendHalfFullToys);

    /// <summary>Guide spots run 2 apart along world −x from <see cref="guideWaitPos"/>; a guide not yet listed heads 2 along +x.</summary>
    public Vector3 GetGuidePos(BaseEmployee guide) =>
        guideWaitPos.Position + new Vector3(-1f, 0f, 0f) * (GuideSpacing * guides.IndexOf(guide));

    public void AddGuideToTheQueue(BaseEmployee guide)
    {
        guides.Add(guide);
        guide.SetCapacityVisualEnabled(true);
    }

    protected override void Start()
    {
        CustomerQueue.Init();
        CustomerQueue.CustomerArrivedAtFront += _onCustomerArrived;
        interactionArea.Init();
        interactionArea.PlayerEntered += _onPlayerEnter;
        radialProgress.ProgressComplete += _onDeliver;
    }

    protected override void LateUpdate()
    {
        _showingFull = _frontWaiting && _heldByLines && _lastCustomerLeft;
        _frontWaiting = false;
        if (!_showingFull)
            _heldByLines = false;
        if (linesFullSign != null && linesFullSign.ActiveSelf != _showingFull)
            linesFullSign.SetActive(_showingFull);
    }

    private static PlayerController? Player => GameController.Instance?.Player;

    // The keeper in the pad, or else the first waiting guide, with room for a follower and a line with room for it.
    private BaseEmployee? Taker()
    {
        if (_isPlayerInside && Player is { } player && CanTake(player))
            return player;
        if (guides.Count > 0 && CanTake(guides[0]))
            return guides[0];
        return null;
    }

    private bool CanTake(BaseEmployee leader) => leader.IsAvailableForFollow() && LineHasRoomFor(leader);

    private bool HasFollowRoom() =>
        (_isPlayerInside && Player is { } player && player.IsAvailableForFollow()) || (guides.Count > 0 && guides[0].IsAvailableForFollow());

    // A group goes on to the ride its first follower was sent to; a new group needs a ride of the section with room.
    private bool LineHasRoomFor(BaseEmployee leader)
    {
        if (leader.customers.Count > 0)
            return (leader.customers[0] as Customer)?.BoundRide is not { } bound || bound.CustomerQueue.HasRoom;
        var spawner = GameController.Instance?.CustomerSpawner;
        return spawner == null || spawner.HasRideWithRoom(this);
    }
}
