using System.Collections;

namespace Orvane;

/// <summary>
/// The rack of paper rolls beside the toilets: a finger lifted on its pad hands the keeper a fresh roll every 0.2 s
/// while the keeper's stack has room, until the keeper walks off. Deliverers take rolls here on their own.
/// </summary>
public sealed class Shelf : Behaviour
{
    public const float GiveInterval = 0.2f;

    public InteractionField InteractionArea = null!;

    /// <summary>The rolls on the rack: templates for new rolls, never handed out themselves.</summary>
    public List<Prop> PropRackUnits = new();

    /// <summary>Builds a copy of a rack roll; the rack's rolls are instances of it.</summary>
    public Prefab propTemplate = null!;

    public GameObject aiPickUpPos = null!;

    private readonly StandardEvent _onFingerUp;
    private readonly PlayerEvent _onPlayerExit;
    private readonly WaitForSeconds _wait = new(GiveInterval);

    // Used rolls come back here and are handed out again, so a delivery makes no object once enough are about.
    private readonly Stack<Prop> _spare = new();
    private Quaternion _madeRotation = Quaternion.Identity;
    private Vector3 _madeScale = Vector3.One;
    private GiveBody? _give;

    public Shelf()
    {
        _onFingerUp = OnFingerUp;
        _onPlayerExit = OnPlayerExit;
    }

    /// <summary>Where staff stand to take rolls.</summary>
    public Vector3 AIPickUpPos => aiPickUpPos.Transform.Position;

    private bool _started;

    protected override void Start()
    {
        InteractionArea.Init();
        InteractionArea.FingerReleaseInside += _onFingerUp;
        _started = true;
    }

    // A pad that was switched off forgot its finger-release subscribers: take it back when both are on again.
    protected override void OnEnable()
    {
        if (!_started)
            return;
        InteractionArea.FingerReleaseInside -= _onFingerUp;
        InteractionArea.FingerReleaseInside += _onFingerUp;
    }

    public void OnFingerUp()
    {
        InteractionArea.PlayerExited += _onPlayerExit;
        StartRoutine(GiveRoutine());
    }

    public void OnPlayerExit(PlayerController player)
    {
        InteractionArea.PlayerExited -= _onPlayerExit;
        StopAllRoutines();
    }

    /// <summary>A new roll copied from a random rack roll, standing where that roll stands; the caller owns it.</summary>
    public Prop GetRandomProp()
    {
        var pick = PropRackUnits.RandomFromList();
        Prop prop;
        if (_spare.Count > 0)
        {
            prop = _spare.Pop();
            prop.Transform.SetPositionAndRotation(pick.Transform.Position, _madeRotation);
            prop.Transform.LocalScale = _madeScale;
            prop.GameObject.SetActive(true);
            return prop;
        }

        var copy = World.Instantiate(propTemplate);
        copy.Transform.Position = pick.Transform.Position;
        prop = copy.GetComponent<Prop>() ?? throw new InvalidOperationException($"Shelf '{Name}': its roll template has no Prop.");
        _madeRotation = copy.Transform.Rotation;
        _madeScale = copy.Transform.LocalScale;
        prop.Origin = this;
        return prop;
    }

    /// <summary>Takes back a roll of this shelf that has been used: it waits, switched off, to be handed out again.</summary>
    public void TakeBack(Prop prop)
    {
        ArgumentNullException.ThrowIfNull(prop);
        if (prop.Origin != this)
            throw new ArgumentException($"Shelf '{Name}': '{prop.Name}' is not one of its rolls.", nameof(prop));
        if (prop.IsDestroyed || !prop.GameObject.ActiveSelf)
            return;
        prop.Transform.KillTweens();
        prop.Transform.SetParent(null, true);
        prop.GameObject.SetActive(false);
        _spare.Push(prop);
    }

    private IEnumerator GiveRoutine() => (_give ??= new GiveBody(this)).Restart();

    private void GiveOne()
    {
        var holder = GameController.Instance.Player.PropHolder;
        if (holder != null && holder.IsAvailableToPickUp())
            holder.AddProp(GetRandomProp());
    }

    // Every GiveInterval, a roll for the keeper while its stack has room; until the keeper walks off.
    private sealed class GiveBody(Shelf shelf) : RoutineBody
    {
        protected override bool Step(ref int state, out object? wait)
        {
            if (state++ > 0)
                shelf.GiveOne();
            wait = shelf._wait;
            return true;
        }
    }
}
