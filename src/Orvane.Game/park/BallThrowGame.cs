namespace Orvane;

/// <summary>
/// The carnival game: a line in front of a row of ball-throw stalls. The front customer gets a random ready stall and
/// throws its balls, the game drops the price in bills, and the played stall stays dirty until somebody cleans it.
/// Which stalls are clean is saved per stall, under the game's scene path and the stall's index.
/// </summary>
public sealed class BallThrowGame : Unit, ICustomerQueueOwner
{
    public const float BillDropHeight = 0.75f;
    public const float Clean = 1f;
    public const float Dirty = 0f;

    /// <summary>What one game earns, dropped as price / 10 bills.</summary>
    public int price;
    public CustomerQueue customerQueue = null!;
    public MoneyCollectArea moneyCollectArea = null!;

    /// <summary>The stalls; a stall's index here names its saved value.</summary>
    public ThrowGroup[] throwGroups = Array.Empty<ThrowGroup>();

    private readonly List<ThrowGroup> _ready = new();
    private readonly Action<CustomerQueue, Customer> _onCustomerArrived;
    private string[] _keys = Array.Empty<string>();

    public BallThrowGame() => _onCustomerArrived = OnCustomerArrived;

    public CustomerQueue CustomerQueue => customerQueue;

    /// <summary>Open and its line not full; whether a stall is ready does not count.</summary>
    public override bool IsAvailable => base.IsAvailable & customerQueue.IsAvailable();

    /// <summary>The saved key of stall <paramref name="index"/>.</summary>
    public string KeyOf(int index) => Transform.PathFromRoot() + "_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override void Init()
    {
        base.Init();
        moneyCollectArea.Init();
        if (!customerQueue.Initialized)
            customerQueue.Init();
        customerQueue.CustomerArrivedAtFront -= _onCustomerArrived;
        customerQueue.CustomerArrivedAtFront += _onCustomerArrived;

        _keys = new string[throwGroups.Length];
        var prefs = World.Prefs;
        for (var i = 0; i < throwGroups.Length; i++)
        {
            _keys[i] = KeyOf(i);
            throwGroups[i].clearProcess = prefs.GetFloat(_keys[i], Clean, Dirty, Clean);
        }
    }

    public override void StartGame()
    {
        base.StartGame();
        if (!customerQueue.Initialized)
            customerQueue.Init();
        foreach (var stall in throwGroups)
            stall.StartGame();
    }

    public override void Unlocked()
    {
        base.Unlocked();
        if (!customerQueue.Initialized)
            customerQueue.Init();
    }

    /// <summary>Raised every frame while the front customer stands at the head: it gets a random ready stall, if any.</summary>
    public void OnCustomerArrived(CustomerQueue queue, Customer customer)
    {
        _ready.Clear();
        foreach (var s in throwGroups)
        {
            if (s.HasBalls)
                _ready.Add(s);
        }

        if (_ready.Count == 0)
            return;
        var stall = _ready.RandomFromList();
        _ready.Clear();

        stall.clearProcess = Dirty;
        Save(stall, Dirty);
        var c = customerQueue.LeaveQueue();
        c.ThrowBalls(stall.standPoint, stall.balls);
        stall.CustomerStartedThrowing(c);
        c.inCarnivalGame = true;
        if (price >= 10)
        {
            var at = c.Transform.Position + BillDropHeight * Vector3.UnitY;
            for (var i = 0; i < price / 10; i++)
                moneyCollectArea.PlaceMoney(at);
        }
    }

    // Only the first stall being cleaned advances in a frame; the others wait their turn.
    protected override void Update()
    {
        foreach (var stall in throwGroups)
        {
            if (!stall.IsGettingCleaned)
                continue;
            stall.ClearSingleFrame();
            if (!stall.IsGettingCleaned)
                Save(stall, Clean);
            return;
        }
    }

    private void Save(ThrowGroup stall, float value)
    {
        var prefs = World.Prefs;
        prefs.SetFloat(_keys[Array.IndexOf(throwGroups, stall)], value);
        prefs.Flush();
    }
}
