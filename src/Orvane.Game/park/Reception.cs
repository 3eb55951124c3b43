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

    private readonly Action<CustomerQueue, Customer> _onCustomerArrived;
    private readonly Action _onDeliver;
    private readonly PlayerEvent _onPlayerEnter;
    private readonly PlayerEvent _onPlayerExit;
    private readonly Action<Customer, bool> _onNeedTargetToy;
    private bool _isPlayerInside;
    private bool _lastCustomerLeft = true;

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

    /// <summary>Called every frame while the front customer stands at the head: starts a check-in when someone can take it.</summary>
    public void CustomerArrived(CustomerQueue queue, Customer customer)
    {
        if (!_lastCustomerLeft || !CanHandOver())
            return;
        _lastCustomerLeft = false;
        radialProgress.StartRoutine(radialProgress.AnimateLoadingBar(loadingAnimDuration));
    }

    /// <summary>The ring has filled: the front customer goes to the keeper in the pad, else to the first waiting guide.</summary>
    public void DeliverCustomer()
    {
        var canHandOver = CanHandOver();
        _lastCustomerLeft = true;
        if (!canHandOver || CustomerQueue.Count == 0)
            return;
        var customer = CustomerQueue.LeaveQueue();
        // Listen once, and before the hand-over: the first follower asks for its kind inside ReserveFollowPosition.
        customer.NeedTargetToy -= _onNeedTargetToy;
        customer.NeedTargetToy += _onNeedTargetToy;
        var player = Player;
        if (_isPlayerInside && player != null && player.IsAvailableForFollow())
        {
            player.ReserveFollowPosition(customer, false);
            pickUpCustomerFeedback?.Play();
            return;
        }

        var guide = guides[0];
        guide.ReserveFollowPosition(customer, true);
        if (!guide.IsAvailableForFollow())
        {
            guide.SetCapacityVisualEnabled(false);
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

    private static PlayerController? Player => GameController.Instance?.Player;

    // The keeper in the pad with room, or else the first waiting guide with room.
    private bool CanHandOver()
    {
        if (_isPlayerInside && Player is { } player && player.IsAvailableForFollow())
            return true;
        return guides.Count > 0 && guides[0].IsAvailableForFollow();
    }
}
