namespace Orvane;

/// <summary>
/// One ball-throw stall of the carnival game: a customer throws its balls at the cups, then the stall stays dirty,
/// its cleaning pad open, until the keeper or a cleaner has cleaned it; then cups and balls fly back into place.
/// </summary>
public sealed class ThrowGroup : Behaviour, ICleanable
{
    /// <summary>The balls a stall holds for one game.</summary>
    public const int BallsPerStall = 3;

    public const float BallFlightTime = 0.35f;
    public const float BallBounceTime = 0.4f;
    public const float BallBounceAngle = 45f;
    public const float BallBounceMin = 0.5f;
    public const float BallBounceMax = 1.5f;
    public const float CupPushMin = 2f;
    public const float CupPushMax = 5f;
    public const float CupReturnJump = 1.5f;
    public const float ReturnTime = 0.5f;
    public const float ReturnStagger = 0.2f;

    /// <summary>How a fallen cup tips over: a quarter turn toward where it was pushed.</summary>
    public const float CupTipTime = 0.3f;

    /// <summary>The world rotation a cup body stands in; its look is built upright under it.</summary>
    public static readonly Vector3 CupRestEuler = new(-90f, 0f, 180f);

    public Image? cleanStatusImage;
    public InteractionField cleaningArea = null!;
    public ParticleSystem? hitParticle;
    public Transform ballHitPoint = null!;
    public Transform standPoint = null!;
    public Transform ballParent = null!;
    public Transform[] balls = Array.Empty<Transform>();
    public Rigidbody[] cups = Array.Empty<Rigidbody>();
    public float clearProcess = 1f;

    private readonly Action<Transform?> _onThrowMoment;
    private readonly PlayerEvent _onPlayerEnter;
    private readonly PlayerEvent _onPlayerExit;
    private readonly Action _onLastCupLanded;
    private bool _isClean = true;
    private bool _readyToTakeCustomer = true;
    private bool _occupied;
    private bool _isPlayerCleaning;
    private bool _isEmployeeCleaning;
    private Cleaner? _cleaningEmployee;
    private Customer? _currentCustomer;
    private int _thrownBallCount;
    private int _fallenCupsCount;
    private Vector3[] _ballDefaultPositions = Array.Empty<Vector3>();
    private Vector3[] _cupDefaultPositions = Array.Empty<Vector3>();
    private Action[] _impacts = Array.Empty<Action>();

    public ThrowGroup()
    {
        _onThrowMoment = OnThrowMoment;
        _onPlayerEnter = OnPlayerEnter;
        _onPlayerExit = OnPlayerExit;
        _onLastCupLanded = OnLastCupLanded;
    }

    /// <summary>Ready to take a customer.</summary>
    public bool HasBalls => _readyToTakeCustomer;

    /// <summary>False only while the stall waits to be cleaned: a stall in use, or clean and resetting, needs nothing.</summary>
    public bool IsClean => _isClean || _readyToTakeCustomer || _occupied;

    public GameObject SceneObject => GameObject;

    public Vector3 CleanPos => cleaningArea.Transform.Position;

    public bool IsGettingCleaned => _isPlayerCleaning || _isEmployeeCleaning;

    /// <summary>A customer is throwing here.</summary>
    public bool IsOccupied => _occupied;

    public bool IsPlayerCleaning => _isPlayerCleaning;

    public bool IsEmployeeCleaning => _isEmployeeCleaning;

    public Customer? CurrentCustomer => _currentCustomer;

    public int ThrownBallCount => _thrownBallCount;

    public int FallenCupsCount => _fallenCupsCount;

    /// <summary>Remembers where balls and cups rest; a stall saved dirty starts with its cups knocked over and its pad open.</summary>
    public void StartGame()
    {
        _ballDefaultPositions = new Vector3[balls.Length];
        for (var i = 0; i < balls.Length; i++)
            _ballDefaultPositions[i] = balls[i].Position;
        _cupDefaultPositions = new Vector3[cups.Length];
        for (var i = 0; i < cups.Length; i++)
            _cupDefaultPositions[i] = cups[i].Position;
        EnsureImpacts();

        if (clearProcess < 1f)
        {
            NeedsClear();
            for (var i = 0; i < cups.Length; i++)
            {
                _fallenCupsCount = cups.Length;
                Knock(cups[i]);
            }
        }
    }

    /// <summary>The carnival game gave this stall <paramref name="customer"/>: the stall listens to its throws.</summary>
    public void CustomerStartedThrowing(Customer customer)
    {
        ArgumentNullException.ThrowIfNull(customer);
        clearProcess = 0f;
        _readyToTakeCustomer = false;
        _occupied = true;
        customer.ThrowMoment -= _onThrowMoment;
        customer.ThrowMoment += _onThrowMoment;
        _currentCustomer = customer;
    }

    /// <summary>A ball left the customer's hand: it flies to the hit point and knocks cups when it gets there.</summary>
    public void OnThrowMoment(Transform? ball)
    {
        if (ball == null)
            return;
        var index = Array.IndexOf(balls, ball);
        if (index < 0)
        {
            World.Log.Error($"ThrowGroup '{Name}': a ball that is not this stall's was thrown; it is ignored.");
            return;
        }

        _thrownBallCount++;
        ball.SetParent(ballParent, true);
        EnsureImpacts();
        ball.MoveTo(ballHitPoint.Position, BallFlightTime).OnComplete(_impacts[index]);
    }

    /// <summary>The stall is dirty: its pad opens, and the keeper already standing there starts cleaning.</summary>
    public void NeedsClear()
    {
        _isClean = false;
        _readyToTakeCustomer = false;
        SetFill(clearProcess);
        cleaningArea.PlayerEntered -= _onPlayerEnter;
        cleaningArea.PlayerEntered += _onPlayerEnter;
        cleaningArea.GameObject.SetActive(true);
        _isPlayerCleaning = cleaningArea.IsPlayerInside;
    }

    public void OnPlayerEnter(PlayerController player)
    {
        cleaningArea.PlayerEntered -= _onPlayerEnter;
        cleaningArea.PlayerExited -= _onPlayerExit;
        cleaningArea.PlayerExited += _onPlayerExit;
        _isPlayerCleaning = true;
        Keeper?.SweepFloor();
    }

    public void OnPlayerExit(PlayerController player)
    {
        cleaningArea.PlayerEntered -= _onPlayerEnter;
        cleaningArea.PlayerEntered += _onPlayerEnter;
        cleaningArea.PlayerExited -= _onPlayerExit;
        _isPlayerCleaning = false;
        Keeper?.StopSweeping();
    }

    /// <summary>A cleaner has arrived; a dirty stall cleans at its rate from the next frame on.</summary>
    public void GetCleanedByEmployee(Cleaner cleaningEmployee)
    {
        _cleaningEmployee = cleaningEmployee;

        // A cleaner only looks again once it has arrived: the stall may have been cleaned, or even taken by a
        // customer, meanwhile. Cleaning it then would reset the cups under a game and never end it.
        if (!IsClean)
            _isEmployeeCleaning = true;
    }

    /// <summary>One frame of cleaning; at 1 the stall is clean and its cups and balls fly home one after another.</summary>
    public void ClearSingleFrame()
    {
        float rate;
        if (_isPlayerCleaning)
            rate = 1f / Constants.Numbers.PLAYER_CLEAN_DURATION;
        else if (_cleaningEmployee != null)
            rate = 1f / _cleaningEmployee.CleaningDuration;
        else
            return;

        clearProcess = Math.Clamp(clearProcess + World.Time.DeltaTime * rate, 0f, 1f);
        SetFill(clearProcess);
        if (clearProcess != 1f)
            return;

        if (_isPlayerCleaning)
            Keeper?.StopSweeping();
        _isClean = true;
        _isPlayerCleaning = false;
        _isEmployeeCleaning = false;
        cleaningArea.PlayerEntered -= _onPlayerEnter;
        cleaningArea.PlayerExited -= _onPlayerExit;

        var rest = MathUtil.FromEuler(CupRestEuler);
        for (var i = 0; i < cups.Length; i++)
        {
            var cup = cups[i];
            cup.IsKinematic = true;
            var t = cup.Transform;
            t.KillTweens();
            var jump = t.JumpTo(_cupDefaultPositions[i], CupReturnJump, 1, ReturnTime).SetDelay(i * ReturnStagger);
            t.RotateTo(rest, ReturnTime).SetDelay(i * ReturnStagger);
            if (i == cups.Length - 1)
                jump.OnComplete(_onLastCupLanded);
        }

        for (var i = 0; i < balls.Length; i++)
            balls[i].MoveTo(_ballDefaultPositions[i], ReturnTime).SetDelay(i * ReturnStagger);

        cleaningArea.GameObject.SetActive(false);
        _thrownBallCount = 0;
        _fallenCupsCount = 0;
    }

    private static BaseEmployee? Keeper => GameController.Instance?.Player;

    private void Impact(int ballIndex)
    {
        hitParticle?.Play();

        var random = World.Random;
        var hit = ballHitPoint.Position;
        var back = Vector3.Transform(-ballHitPoint.Forward, General.RandomVerticalRotation(BallBounceAngle));
        var landing = hit + back * random.Range(BallBounceMin, BallBounceMax) - new Vector3(0f, hit.Y, 0f);
        balls[ballIndex].JumpTo(landing, 0f, 1, BallBounceTime);

        var k = random.Range(1, 3);
        var p = _fallenCupsCount;
        _fallenCupsCount = p + k;
        for (var j = 0; j < k; j++)
        {
            // With fewer standing cups than a ball would knock, the ball knocks what is left.
            var index = cups.Length - 1 - p - j;
            if (index >= 0)
                Knock(cups[index]);
        }

        if (_thrownBallCount != balls.Length)
            return;
        _occupied = false;
        var customer = _currentCustomer;
        if (customer != null)
        {
            customer.ThrowMoment -= _onThrowMoment;
            customer.LeaveToy(customer.Transform.Position);
            customer.inCarnivalGame = false;
        }

        NeedsClear();
    }

    private void Knock(Rigidbody cup)
    {
        var forward = ballHitPoint.Forward;
        cup.IsKinematic = false;
        cup.AddForce(forward * World.Random.Range(CupPushMin, CupPushMax), ForceMode.VelocityChange);

        // Bodies slide without turning; the cup tips over toward the push as it goes.
        var axis = Vector3.Cross(Vector3.UnitY, forward);
        if (axis.LengthSquared() > 1e-6f)
        {
            var tip = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI / 2f);
            cup.Transform.RotateTo(tip * MathUtil.FromEuler(CupRestEuler), CupTipTime);
        }
    }

    private void OnLastCupLanded() => _readyToTakeCustomer = true;

    private void SetFill(float value)
    {
        if (cleanStatusImage != null)
            cleanStatusImage.FillAmount = value;
    }

    private void EnsureImpacts()
    {
        if (_impacts.Length == balls.Length)
            return;
        _impacts = new Action[balls.Length];
        for (var i = 0; i < balls.Length; i++)
        {
            var index = i;
            _impacts[i] = () => Impact(index);
        }
    }
}
