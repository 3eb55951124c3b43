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
        var copy = World.Instantiate(propTemplate);
        copy.Transform.Position = pick.Transform.Position;
        return copy.GetComponent<Prop>() ?? throw new InvalidOperationException($"Shelf '{Name}': its roll template has no Prop.");
    }

    private IEnumerator GiveRoutine()
    {
        while (true)
        {
            yield return _wait;
            var holder = GameController.Instance.Player.PropHolder;
            if (holder != null && holder.IsAvailableToPickUp())
                holder.AddProp(GetRandomProp());
        }
    }
}
