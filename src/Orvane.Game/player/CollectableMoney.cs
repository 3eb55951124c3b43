using System.Collections;

namespace Orvane;

/// <summary>A money bill: thrown onto grids and pads, flown into the keeper when collected, reset when pooled.</summary>
public sealed class CollectableMoney : OrvaneObject
{
    /// <summary>The orientation of a bill fresh from the pool: lying flat.</summary>
    public static readonly Vector3 ResetEulerAngles = new(-90f, 0f, 0f);

    // Spin, rise and final flight each take half of this.
    private const float CollectTime = 0.5f;
    private const float StageTime = CollectTime / 2f;
    private const float TiltRange = 30f;

    /// <summary>The keeper touched this bill; raised by the keeper's physics step.</summary>
    public Action<CollectableMoney>? PlayerInRange;

    /// <summary>The box on the "Money" layer that the keeper's sweep finds; set by the template.</summary>
    public Collider? mCollider;

    // Stands in for the collider on a bill made without one.
    private bool _collisionEnabled = true;

    // What the running throw and flight need when they end; a bill makes one of each at a time.
    private readonly Action _land;
    private readonly Action _rise;
    private readonly Action _settle;
    private bool _landRecycle;
    private StandardEvent? _landCallback;
    private Transform? _collector;
    private FlightBody? _flight;

    public CollectableMoney()
    {
        _land = () => Land(_landRecycle, _landCallback);
        _rise = () =>
        {
            // A bill switched off meanwhile earns nothing.
            if (GameObject.ActiveInHierarchy)
                StartRoutine(FollowCollector(_collector!, StageTime));
        };
        _settle = () => Settled?.Invoke(this);
        // Its flight to the keeper, made with the bill rather than at its first pickup.
        _flight = new FlightBody(this);
        EnsureRoutineCapacity(1);
    }

    /// <summary>Raised when a bill that landed to stay has finished its squash and lies still.</summary>
    public Action<CollectableMoney>? Settled;

    /// <summary>How many bills this one carries to the keeper: itself and any its grid kept as value past a full stack.</summary>
    public int Worth { get; internal set; } = 1;

    /// <summary>Whether the keeper's money sweep can find this bill: its collider's enable flag.</summary>
    public bool CollisionEnabled => mCollider?.Enabled ?? _collisionEnabled;

    /// <summary>Throws the bill in one jump to the world point <paramref name="localPos"/>, turning to <paramref name="rotation"/> (degrees).</summary>
    public void Place(Vector3 localPos, Vector3 rotation, float jumpPower, float time, bool recycle, StandardEvent? OnComplete)
    {
        _landRecycle = recycle;
        _landCallback = OnComplete;

        // Not catchable in the air: a bill caught mid-throw would go on to land and bounce on its way to the keeper.
        SetCollision(false);
        Transform.JumpTo(localPos, jumpPower, 1, time)
            .SetEase(Ease.Linear)
            .OnComplete(_land);
        Transform.RotateTo(rotation, time);
    }

    /// <summary>Starts the flight into <paramref name="collector"/>; the 10 are earned on arrival, <paramref name="delay"/> + 0.5 s from now.</summary>
    public void GetCollected(Transform collector, float delay)
    {
        SetCollision(false);

        // A throw or a squash still running would pull the bill back to its spot on the way up.
        GameObject.KillTweens(false);
        Transform.LocalScale = Vector3.One;
        Transform.RotateTo(World.Random.InsideUnitSphere * 360f, StageTime).SetDelay(delay);
        var p = Transform.Position;
        var rise = p + 0.5f * (p - collector.Position) + new Vector3(0f, 3f, 0f);
        _collector = collector;
        Transform.MoveTo(rise, StageTime)
            .SetDelay(delay)
            .SetEase(Ease.OutCubic)
            .OnComplete(_rise);
    }

    /// <summary>The final flight: homes in on the collector (even as it moves), then earns and goes back to the pool.</summary>
    public IEnumerator FollowCollector(Transform collector, float duration) => (_flight ??= new FlightBody(this)).For(collector, duration);

    public void ForceCollisionDisable() => SetCollision(false);

    public void OnPlayerInRange() => PlayerInRange?.Invoke(this);

    /// <summary>Run by the pool (message "ResetObject") while the bill is still active.</summary>
    public void ResetObject()
    {
        Transform.SetParent(null, true);
        GameObject.KillTweens(false);
        Transform.LocalEulerAngles = ResetEulerAngles;
        Transform.LocalScale = Vector3.One;
        Worth = 1;
    }

    private void Land(bool recycle, StandardEvent? onComplete)
    {
        onComplete?.Invoke();
        if (recycle)
            GameController.Instance.PoolManager.RecycleMoney(this);
        if (GameObject.ActiveInHierarchy)
        {
            var position = Transform.Position;
            var angles = Transform.EulerAngles;
            var tilt = new Vector3(World.Random.Range(-TiltRange, TiltRange), 0f, World.Random.Range(-TiltRange, TiltRange));
            Transform.ScaleTo(new Vector3(1.2f, 0.5f, 1.2f), 0.1f);
            Transform.ScaleTo(Vector3.One, 0.05f).SetDelay(0.1f);
            Transform.JumpTo(position, 0.3f, 1, 0.2f).SetDelay(0.2f);
            Transform.RotateTo(angles + tilt, 0.1f).SetDelay(0.2f);
            Transform.RotateTo(angles, 0.1f).SetDelay(0.3f).OnComplete(_settle);
        }

        SetCollision(true);
    }

    private void SetCollision(bool on)
    {
        _collisionEnabled = on;
        if (mCollider != null)
            mCollider.Enabled = on;
    }

    /// <summary>The final flight, frame by frame: eased toward the collector's chest, nose turning toward it.</summary>
    private sealed class FlightBody(CollectableMoney bill) : RoutineBody
    {
        private Transform _collector = null!;
        private float _duration;
        private Vector3 _start;
        private float _elapsed;

        public RoutineBody For(Transform collector, float duration)
        {
            var body = (FlightBody)Restart();
            body._collector = collector;
            body._duration = duration;
            return body;
        }

        protected override bool Step(ref int state, out object? wait)
        {
            wait = null;
            var t = bill.Transform;
            if (state == 0)
            {
                state = 1;
                _start = t.Position;
                _elapsed = 0f;
                return true;
            }

            _elapsed += bill.World.Time.DeltaTime;
            var f = _duration > 0f ? Math.Clamp(_elapsed / _duration, 0f, 1f) : 1f;
            var e = f * f * (3f - 2f * f);
            var target = _collector.Position + Vector3.UnitY;
            t.Position = _start + (target - _start) * e;

            var forward = t.Forward;
            var toCollector = _collector.Position - t.Position;
            var turned = forward + (toCollector - forward) * 0.5f;
            if (turned.LengthSquared() > 1e-12f)
                t.Forward = Vector3.Normalize(turned);

            // Slack for summed frame times, so 15 frames of 1/60 s reach 0.25 s.
            if (_elapsed < _duration - 1e-5f)
                return true;
            BalanceController.EarnCurrency(Currency.Dollar, Constants.Numbers.SINGLE_MONEY_AMOUNT * bill.Worth);
            GameController.Instance.PoolManager.RecycleMoney(bill);
            return false;
        }
    }
}
