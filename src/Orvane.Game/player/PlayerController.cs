using System.Diagnostics.CodeAnalysis;

namespace Orvane;

/// <summary>
/// The park keeper: walks with the floating stick relative to the camera's heading at the "Speed" upgrade's speed,
/// leads as many customers as the "Capacity" upgrade allows, and in every physics step sweeps for money bills
/// under it and snaps to gentle ground, then redraws the guide line to the ride its followers want.
/// </summary>
public partial class PlayerController : BaseEmployee
{
    /// <summary>Stick deflections shorter than this neither turn nor move the keeper.</summary>
    public const float DeadZone = 0.1f;

    /// <summary>Ground steeper than this (degrees from level) is left to the character controller.</summary>
    public const float GroundSnapMaxSlope = 10f;

    // Start of the money sweep, below anything a bill could lie on.
    private const float SweepStartHeight = -5f;
    private const float GroundRayLift = 2f;
    private const int SweepBufferSize = 32;

    private static readonly float SnapMinNormalY = MathF.Cos(GroundSnapMaxSlope * MathUtil.Deg2Rad);

    private readonly RaycastHit[] _sweepHits = new RaycastHit[SweepBufferSize];
    private readonly Action<string, int> _onIncrementalPurchased;
    private readonly Action<Vector2, Vector2> _updateMovement;
    private readonly Collider[] _wallHits = new Collider[8];

    private CharacterController? _characterController;
    private IncrementalManager? _subscribedManager;
    private InputController? _subscribedInput;
    private float _currentSpeed;
    private Transform _mTransform = null!;
    private Vector3 _defaultCharacterScale = Vector3.One;
    private int _moneyMask;
    private int _groundMask;

    /// <summary>Walking speed at "Speed" level 0, units per second; a scene value.</summary>
    public float initialMoveSpeed;

    /// <summary>Radius of the money sweep.</summary>
    public float moneyCollectRadius = 1f;

    public PlayerController()
    {
        _onIncrementalPurchased = OnIncrementalPurchased;
        _updateMovement = UpdateMovement;
    }

    /// <summary>Moves the keeper along the ground; set by the template.</summary>
    public CharacterController? CharacterController
    {
        get => _characterController;
        set => _characterController = value;
    }

    /// <summary>
    /// True from <see cref="ActivateSpeedBuff"/> until the buff ends: the keeper drives at the buffed speed whatever its
    /// level and its followers ride along.
    /// </summary>
    public bool IsSpeedBuffActive { get; private set; }

    /// <summary>Whether the movement switch is on.</summary>
    public bool InputEnabled { get; private set; }

    /// <summary>Calls of <see cref="SetInputEnabled"/> so far, so a caller can tell whether another switched it since.</summary>
    internal int InputSwitchCount { get; private set; }

    /// <summary>Walking speed without the buff, from the "Speed" level.</summary>
    public float CurrentSpeed => _currentSpeed;

    /// <summary>Local scale of the keeper's figure when the keeper was initialised.</summary>
    public Vector3 DefaultCharacterScale => _defaultCharacterScale;

    public override void Init()
    {
        // Looked up first: without both records the keeper stays uninitialised.
        var manager = GameController.Instance.IncrementalManager;
        var speed = Record(manager, Constants.Incrementals.SPEED);
        var capacity = Record(manager, Constants.Incrementals.CAPACITY);

        base.Init();
        _mTransform = Transform;
        _defaultCharacterScale = RigTransform?.LocalScale ?? Vector3.One;
        _moneyMask = 1 << ParkLayers.EnsureMoney(World);
        _groundMask = 1 << ParkLayers.EnsureGround(World);
        _currentSpeed = SpeedFor(speed);

        SetInputEnabled(true);
        if (_subscribedManager != null)
            _subscribedManager.OnIncrementalPurchased -= _onIncrementalPurchased;
        manager.OnIncrementalPurchased += _onIncrementalPurchased;
        _subscribedManager = manager;

        SetCapacity(capacity.Level + startCapacity);
        InitSkins();
    }

    /// <summary>The movement switch: last call wins, and the handler is never subscribed twice.</summary>
    public void SetInputEnabled(bool isEnabled)
    {
        var input = GameController.Instance.InputController;
        if (_subscribedInput != null && _subscribedInput != input)
            _subscribedInput.JoystickInput -= _updateMovement;
        input.JoystickInput -= _updateMovement;
        if (isEnabled)
            input.JoystickInput += _updateMovement;
        _subscribedInput = input;
        InputEnabled = isEnabled;
        InputSwitchCount++;
    }

    /// <summary>Handler of the stick: turns toward the push as seen from the main camera and walks this frame only.</summary>
    public void UpdateMovement(Vector2 touchCenter, Vector2 direction)
    {
        var deflection = direction.Length();
        if (deflection < DeadZone || !Initialized)
            return;

        var main = Camera.MainOf(World);
        var yaw = main != null ? main.Transform.EulerAngles.Y * MathUtil.Deg2Rad : 0f;
        var heading = Vector3.Transform(new Vector3(direction.X, 0f, direction.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        var vehicle = CurrentSpeedBuffVisual;
        var fromPosition = _mTransform.Position;
        var fromRotation = _mTransform.Rotation;
        var touchingBefore = vehicle != null ? VehicleWallContacts(vehicle) : 0;
        _mTransform.Forward = Vector3.Normalize(heading);

        var speed = IsSpeedBuffActive ? Constants.Numbers.BUFFED_SPEED : _currentSpeed;
        var velocity = _mTransform.Forward * (deflection * deflection * speed);
        if (isSweeping)
            velocity *= Constants.Numbers.SWEEPING_SPEED_SCALE;
        _characterController?.SimpleMove(velocity);

        // The keeper's collider covers only the driver: a move or turn that puts more of the car's body against a wall is taken back.
        if (vehicle != null && (VehicleWallContacts(vehicle) & ~touchingBefore) != 0)
        {
            _mTransform.Position = fromPosition;
            _mTransform.Rotation = fromRotation;
        }
    }

    /// <summary>One bit per body probe of the vehicle that touches something solid.</summary>
    private int VehicleWallContacts(SpeedBuffVisual vehicle)
    {
        var physics = Physics.For(World);
        physics.SyncTransforms();
        // What the keeper himself walks against, less the ground the car rolls on.
        var mask = physics.GetCollisionMask(GameObject.Layer) & ~(1 << ParkLayers.GroundLayer);
        var contacts = 0;
        for (var p = 0; p < vehicle.bodyProbes.Length && p < 32; p++)
        {
            var count = physics.OverlapSphereNonAlloc(_mTransform.TransformPoint(vehicle.bodyProbes[p]), vehicle.bodyRadius, _wallHits, mask, QueryTriggerInteraction.Ignore);
            for (var i = 0; i < count; i++)
            {
                if (_wallHits[i].GameObject != GameObject)
                {
                    contacts |= 1 << p;
                    break;
                }
            }
        }

        return contacts;
    }

    public void OnIncrementalPurchased(string name, int cost)
    {
        var manager = GameController.Instance.IncrementalManager;
        switch (name)
        {
            case Constants.Incrementals.CAPACITY:
                SetCapacity(Record(manager, name).Level + startCapacity);
                break;
            case Constants.Incrementals.SPEED:
                _currentSpeed = SpeedFor(Record(manager, name));
                break;
        }
    }

    /// <summary>Hands over the top carried prop; false when the keeper carries none.</summary>
    public bool GiveToiletPaper([NotNullWhen(true)] out Prop? returningProp)
    {
        if (PropHolder != null)
            return PropHolder.GetProp(out returningProp);
        returningProp = null;
        return false;
    }

    public bool CanPickUp() => PropHolder != null && PropHolder.IsAvailableToPickUp();

    public void PickUp(Prop prop) => PropHolder?.AddProp(prop);

    /// <summary>The walking speed of a "Speed" record's level: from <see cref="initialMoveSpeed"/> at 0 to the maximum at the top.</summary>
    public float SpeedFor(IncrementalConfig speed)
    {
        // A record with no levels is complete from the start.
        var progress = speed.MaxLevel > 0 ? Math.Clamp((float)speed.Level / speed.MaxLevel, 0f, 1f) : 1f;
        return initialMoveSpeed + (Constants.Numbers.MAX_PLAYER_SPEED - initialMoveSpeed) * progress;
    }

    protected override void FixedUpdate()
    {
        if (!Initialized)
            return;
        SweepForMoney();
        SnapToGround();
        ShowDirection();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribedInput != null)
            _subscribedInput.JoystickInput -= _updateMovement;
        var controller = GameController.Instance;
        if (controller != null && controller.IncrementalManager != null)
            controller.IncrementalManager.OnIncrementalPurchased -= _onIncrementalPurchased;
    }

    /// <summary>Reports the first bill the upward sweep under the keeper meets; at most one per physics step.</summary>
    private void SweepForMoney()
    {
        var p = _mTransform.Position;
        var physics = Physics.For(World);
        var count = physics.SphereCastNonAlloc(new Vector3(p.X, SweepStartHeight, p.Z), moneyCollectRadius, Vector3.UnitY, _sweepHits, float.PositiveInfinity, _moneyMask);
        for (var i = 0; i < count; i++)
        {
            // A bill in the air or settling is found by its own collider, a bill lying still by its stack's.
            var hit = _sweepHits[i].Collider;
            var money = hit.GetComponent<CollectableMoney>() ?? hit.GetComponent<MoneyStack>()?.TopBill;
            if (money != null)
            {
                money.OnPlayerInRange();
                break;
            }
        }

        Array.Clear(_sweepHits, 0, count);
    }

    private void SnapToGround()
    {
        var p = _mTransform.Position;
        if (Physics.For(World).Raycast(p + new Vector3(0f, GroundRayLift, 0f), -Vector3.UnitY, out var hit, float.PositiveInfinity, _groundMask)
            && hit.Normal.Y > SnapMinNormalY)
        {
            _mTransform.Position = new Vector3(p.X, hit.Point.Y, p.Z);
        }
    }

    private static IncrementalConfig Record(IncrementalManager manager, string name) =>
        manager.Incrementals.TryGetValue(name, out var record)
            ? record
            : throw new InvalidOperationException($"The keeper needs an upgrade record named '{name}'.");
}
