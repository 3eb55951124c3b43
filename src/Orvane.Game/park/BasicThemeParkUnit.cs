using System.Collections;
using Orvane;

/// <summary>
/// A ride: seats the front customer of its line one at a time, car by car, plays its ride when every seat of its
/// unlocked levels is taken, then lets its riders off and takes riders again. Riders pay with bills in its grid.
/// </summary>
public class BasicThemeParkUnit : UpgradableUnit, ICustomerRide
{
    public const float _soundPlayDistance = 50f;
    public const float SitInterval = 0.5f;
    public const float PlayDelay = 1f;
    public const float EmptyDelay = 0.5f;
    public const float LeaveInterval = 0.25f;
    public const float BillHeight = 0.75f;
    public const float LevelCarDelay = 0.5f;
    public const float LevelCarDuration = 0.5f;
    public const float FirstUnlockAppearDelay = 0.5f;
    public const float FirstUnlockFocusSize = 12f;
    public const float LevelUpFocusSize = 10f;

    public bool payAtTheStart = true;
    public CustomerQueue customerQueue = null!;
    public int price = 50;
    public InteractionField interactionArea = null!;
    public List<ThemeParkUnitLevelObjects> levelObjects = new();
    public FeedbackPlayer toyPlayer = null!;
    public FeedbackPlayer? screamSoundPlayer;
    public MoneyCollectArea moneyCollectArea = null!;
    public ThemeParkToy toyClass = ThemeParkToy.Kettle;
    public GameObject leavePosition = null!;
    public Label? seatText;

    private readonly List<Customer> _sittingCustomers = new();
    private readonly PlayToyBody _playToy;
    private readonly EmptyToyBody _emptyToy;
    private readonly Action<CustomerQueue, Customer> _onCustomerArrived;
    private readonly Action _onCarPreparationComplete;
    private readonly Action _onToyFeedbacksComplete;
    private readonly PlayerEvent _onPlayerEnter;
    private readonly PlayerEvent _onPlayerExit;
    private bool _arrivedCustomerSat = true;
    private float _timeAtLastSit;
    private int _seatCount;
    private ThemeParkCar? _currentCar;
    private ThemeParkSeat? _nextSeat;
    private int _labelOccupied = -1;
    private int _labelTotal = -1;

    // "occupied/total" for every occupied count of the current total, made when the total changes, so seating and
    // emptying make no string.
    private string[] _seatLabels = Array.Empty<string>();

    public BasicThemeParkUnit()
    {
        _onCustomerArrived = OnCustomerArrived;
        _onCarPreparationComplete = OnCarPreperationComplete;
        _onToyFeedbacksComplete = OnToyFeedbacksComplete;
        _onPlayerEnter = OnPlayerEnter;
        _onPlayerExit = OnPlayerExit;
        // The cycle's routines, made with the ride rather than at its first cycle.
        _playToy = new PlayToyBody(this);
        _emptyToy = new EmptyToyBody(this);
        EnsureRoutineCapacity(1);
    }

    /// <summary>Raised when the ride starts playing.</summary>
    public event Action<BasicThemeParkUnit>? ToyPlaying;

    /// <summary>Raised when the last rider has got off and the ride takes riders again.</summary>
    public event Action<BasicThemeParkUnit>? ToyEndedPlaying;

    /// <summary>Where guides stop and the keeper's guide line points: the mesh point nearest the pad.</summary>
    public Vector3 GuideTargetPoint { get; private set; }

    public int RemainingSeats => _seatCount - _sittingCustomers.Count;

    public int SittingCustomerCount => _sittingCustomers.Count;

    public CustomerQueue CustomerQueue => customerQueue;

    public ThemeParkToy ToyClass => toyClass;

    /// <summary>The riders of this cycle in seating order.</summary>
    public IReadOnlyList<Customer> SittingCustomers => _sittingCustomers;

    public override void Init()
    {
        base.Init();
        moneyCollectArea.Init();
        customerQueue.Init();
        SubscribeQueue();
        ShowCarsOfUnlockedLevels();

        interactionArea.PlayerEntered += _onPlayerEnter;
        // Each seat holds its rider as a child, and the riders' list every seat: room made now, not at the first
        // full cycle.
        var seats = 0;
        foreach (var (car, _) in new CarWalk(levelObjects, levelObjects.Count - 1))
        {
            foreach (var seat in car.seats)
                seat.seatTransform.EnsureChildCapacity(1);
            seats += car.seats.Length;
        }

        _sittingCustomers.EnsureCapacity(seats);

        if (seatText != null)
            seatText.Transform.Rotation = MathUtil.FromEuler(new Vector3(90f, 0f, 0f));
        GuideTargetPoint = NearestMeshPoint(interactionArea.Transform.Position);
        SetSeatRatio();
    }

    /// <summary>Recounts the seats of the unlocked levels and shows occupied / total on the label.</summary>
    public void SetSeatRatio()
    {
        var total = 0;
        var occupied = 0;
        foreach (var (car, _) in UnlockedCars)
        {
            foreach (var seat in car.seats)
            {
                total++;
                if (seat.isOccupied)
                    occupied++;
            }
        }

        _seatCount = total;
        if (seatText == null || (occupied == _labelOccupied && total == _labelTotal))
            return;
        _labelOccupied = occupied;
        if (total != _labelTotal)
        {
            _labelTotal = total;
            _seatLabels = new string[total + 1];
            for (var i = 0; i <= total; i++)
                _seatLabels[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + total.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        seatText.Text = _seatLabels[occupied];
    }

    /// <summary>The front customer stands at the head of the line: seat it if the last rider has sat and 0.5 s have passed.</summary>
    public void OnCustomerArrived(CustomerQueue queue, Customer customer)
    {
        if (World.Time.Time - _timeAtLastSit < SitInterval || !_arrivedCustomerSat)
            return;
        _arrivedCustomerSat = false;
        _currentCar = null;
        _nextSeat = null;
        if (!FindFirstFreeSeat(out _currentCar, out _nextSeat))
        {
            // Cannot happen while subscribed; kept from wedging the ride if the scene lacks seats.
            _arrivedCustomerSat = true;
            return;
        }

        var car = _currentCar!;
        if (car.preperationPlayer == null || car.hasDonePreparing)
        {
            OnCarPreperationComplete();
            return;
        }

        car.preperationPlayer.Completed -= _onCarPreparationComplete;
        car.preperationPlayer.Completed += _onCarPreparationComplete;
        car.preperationPlayer.Play();
        // A preparation that cannot play (its object is off) would never complete: the rider is seated at once.
        if (!car.preperationPlayer.IsPlaying)
            OnCarPreperationComplete();
    }

    /// <summary>Seats the front customer on the chosen seat and pays, then plays the ride once every seat is taken.</summary>
    public void OnCarPreperationComplete()
    {
        var car = _currentCar;
        var seat = _nextSeat;
        if (car == null || seat == null)
            return;
        car.hasDonePreparing = true;
        if (car.preperationPlayer != null)
            car.preperationPlayer.Completed -= _onCarPreparationComplete;
        _arrivedCustomerSat = true;

        var rider = customerQueue.LeaveQueue();
        var payFrom = rider.Transform.Position + new Vector3(0f, BillHeight, 0f);
        rider.SitOnCarSeat(seat.seatTransform);
        if (!_sittingCustomers.Contains(rider))
            _sittingCustomers.Add(rider);
        seat.isOccupied = true;
        _timeAtLastSit = World.Time.Time;

        if (payAtTheStart)
            DropBills(payFrom);
        SetSeatRatio();

        if (FindFirstFreeSeat(out _, out _))
            return;
        UnsubscribeQueue();
        StartRoutine(PlayToy());
    }

    /// <summary>Waits <see cref="PlayDelay"/>, then plays the ride with its riders.</summary>
    public IEnumerator PlayToy() => _playToy.Restart();

    private void StartPlaying()
    {
        toyPlayer.Play();
        ToyPlaying?.Invoke(this);
        toyPlayer.Completed -= _onToyFeedbacksComplete;
        toyPlayer.Completed += _onToyFeedbacksComplete;

        var keeper = GameController.Instance?.Player;
        if (keeper != null && General.GetTopDownDistance(Transform.Position, keeper.Transform.Position) < _soundPlayDistance)
            screamSoundPlayer?.Play();
        foreach (var rider in _sittingCustomers)
            rider.PlayRollerCoasterAnim();
    }

    public void OnToyFeedbacksComplete()
    {
        toyPlayer.Completed -= _onToyFeedbacksComplete;
        StartRoutine(EmptyToy());
    }

    /// <summary>Waits <see cref="EmptyDelay"/>, frees the seats and sends the riders off one <see cref="LeaveInterval"/> apart.</summary>
    public IEnumerator EmptyToy() => _emptyToy.Restart();

    private Vector3 FreeSeats()
    {
        foreach (var (car, _) in UnlockedCars)
        {
            car.hasDonePreparing = false;
            foreach (var seat in car.seats)
                seat.isOccupied = false;
        }

        SetSeatRatio();
        var leavePoint = NearestMeshPoint(leavePosition.Transform.Position);
        if (!payAtTheStart)
        {
            foreach (var rider in _sittingCustomers)
                DropBills(rider.Transform.Position + new Vector3(0f, BillHeight, 0f));
        }

        return leavePoint;
    }

    private void FinishEmptying()
    {
        ToyEndedPlaying?.Invoke(this);
        _sittingCustomers.Clear();
        SubscribeQueue();
    }

    private sealed class PlayToyBody(BasicThemeParkUnit unit) : RoutineBody
    {
        private readonly WaitForSeconds _delay = new(PlayDelay);

        protected override bool Step(ref int state, out object? wait)
        {
            wait = _delay;
            if (state++ == 0)
                return true;
            unit.StartPlaying();
            return false;
        }
    }

    private sealed class EmptyToyBody(BasicThemeParkUnit unit) : RoutineBody
    {
        private readonly WaitForSeconds _delay = new(EmptyDelay);
        private readonly WaitForSeconds _interval = new(LeaveInterval);
        private Vector3 _leavePoint;

        // State 0 waits; state k + 1 sends rider k off, then waits before the next.
        protected override bool Step(ref int state, out object? wait)
        {
            if (state == 0)
            {
                state = 1;
                wait = _delay;
                return true;
            }

            if (state == 1)
                _leavePoint = unit.FreeSeats();
            var riders = unit._sittingCustomers;
            var k = state - 1;
            if (k < riders.Count)
            {
                riders[k].LeaveToy(_leavePoint);
                riders[k].targetToy = null;
                state++;
                wait = _interval;
                return true;
            }

            wait = null;
            unit.FinishEmptying();
            return false;
        }
    }

    public void OnPlayerEnter(PlayerController player)
    {
        interactionArea.PlayerEntered -= _onPlayerEnter;
        interactionArea.PlayerExited += _onPlayerExit;
        player.LookAtTheToy(Transform.Position);
        player.NotifyOnThemeParkToy(this);
    }

    public void OnPlayerExit(PlayerController player)
    {
        interactionArea.PlayerEntered += _onPlayerEnter;
        interactionArea.PlayerExited -= _onPlayerExit;
        player.ResetCamera();
    }

    /// <summary>Hides the ride's parts, shows the ride to the player, then pops the parts in.</summary>
    public override void FirstUnlock()
    {
        var root = unlockedObjects.Transform;
        for (var i = 0; i < root.ChildCount; i++)
            root.GetChild(i).GameObject.SetActive(false);
        GameController.Instance.FocusCamera.FocusOn(Transform.Position, true, 0f, FirstUnlockFocusSize);
        Invoke(nameof(PlayAppearAnimation), FirstUnlockAppearDelay);
    }

    /// <summary>One level more: its cars grow in, the camera looks at them, and their seats are free at once.</summary>
    public override void LevelUp()
    {
        base.LevelUp();
        ShowCarsOfUnlockedLevels();

        if (level < levelObjects.Count)
        {
            var cars = levelObjects[level].cars;
            var sum = Vector3.Zero;
            foreach (var car in cars)
            {
                var t = car.carItself.Transform;
                var scale = t.LocalScale;
                t.LocalScale = Vector3.Zero;
                t.ScaleTo(scale, LevelCarDuration).SetDelay(LevelCarDelay).SetEase(Ease.OutBack);
                sum += t.Position;
            }

            if (cars.Count > 0)
                GameController.Instance.FocusCamera.FocusOn(sum / cars.Count, true, 0f, LevelUpFocusSize);
        }

        SetSeatRatio();
    }

    /// <summary>The cars of the levels bought so far, level by level, in seating order.</summary>
    private CarWalk UnlockedCars => new(levelObjects, level);

    private void ShowCarsOfUnlockedLevels()
    {
        foreach (var (car, l) in new CarWalk(levelObjects, levelObjects.Count - 1))
            car.carItself.SetActive(l <= level);
    }

    private bool FindFirstFreeSeat(out ThemeParkCar? car, out ThemeParkSeat? seat)
    {
        foreach (var (c, _) in UnlockedCars)
        {
            foreach (var s in c.seats)
            {
                if (!s.isOccupied)
                {
                    car = c;
                    seat = s;
                    return true;
                }
            }
        }

        car = null;
        seat = null;
        return false;
    }

    private void DropBills(Vector3 from)
    {
        var bills = price / 10;
        for (var i = 0; i < bills; i++)
            moneyCollectArea.PlaceMoney(from);
    }

    private void SubscribeQueue()
    {
        customerQueue.CustomerArrivedAtFront -= _onCustomerArrived;
        customerQueue.CustomerArrivedAtFront += _onCustomerArrived;
    }

    private void UnsubscribeQueue()
    {
        customerQueue.CustomerArrivedAtFront -= _onCustomerArrived;
    }

    private Vector3 NearestMeshPoint(Vector3 point) =>
        NavMesh.For(World).SamplePosition(point, out var hit) ? hit.Position : point;

    /// <summary>
    /// The cars of levels 0 to a last level, each with its level, in seating order; a struct, so a foreach over it
    /// allocates nothing.
    /// </summary>
    private struct CarWalk
    {
        private readonly List<ThemeParkUnitLevelObjects> _levels;
        private readonly int _last;
        private int _level;
        private int _car;

        public CarWalk(List<ThemeParkUnitLevelObjects> levels, int lastLevel)
        {
            _levels = levels;
            _last = Math.Min(lastLevel, levels.Count - 1);
            _level = 0;
            _car = -1;
        }

        public readonly (ThemeParkCar Car, int Level) Current => (_levels[_level].cars[_car], _level);

        public readonly CarWalk GetEnumerator() => this;

        public bool MoveNext()
        {
            while (_level <= _last)
            {
                if (++_car < _levels[_level].cars.Count)
                    return true;
                _level++;
                _car = -1;
            }

            return false;
        }
    }

    /// <summary>The cars one level adds.</summary>
    public sealed class ThemeParkUnitLevelObjects
    {
        public List<ThemeParkCar> cars = new();
    }

    /// <summary>A car: its object, its seats in seating order, and the preparation it plays for its first rider of a cycle.</summary>
    public sealed class ThemeParkCar
    {
        public FeedbackPlayer? preperationPlayer;
        public GameObject carItself = null!;
        public ThemeParkSeat[] seats = Array.Empty<ThemeParkSeat>();
        public bool hasDonePreparing;
    }

    /// <summary>A seat a rider sits on.</summary>
    public sealed class ThemeParkSeat
    {
        public Transform seatTransform = null!;
        public bool isOccupied;
    }
}
