namespace Orvane;

/// <summary>A walk-in pad: reports the keeper walking in and out, and the finger lifted while the keeper stands on it.</summary>
public sealed class InteractionField : OrvaneObject
{
    public bool fixPosition = true;
    public RectTransform outlineRect = null!;
    public FeedbackPlayer sizeUpPlayer = null!;
    public FeedbackPlayer sizeDownPlayer = null!;
    public Vector2 areaSize = new(2f, 2f);

    private readonly Action _onRelease;
    private bool _armed;

    // Subscribed once and kept: adding to and taking from the input's release event at every step onto a pad would
    // make a new delegate list each time. Only an armed pad acts on a release.
    private InputController? _listeningTo;

    public InteractionField() => _onRelease = OnTouchEnd;

    public event PlayerEvent? PlayerEntered;
    public event PlayerEvent? PlayerExited;
    public event StandardEvent? FingerReleaseInside;

    /// <summary>Whether the keeper stands on the pad.</summary>
    public bool IsPlayerInside { get; private set; }

    /// <summary>Whether the next touch release will be reported.</summary>
    public bool IsArmed => _armed;

    protected override void Start()
    {
        if (fixPosition)
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, 0f, p.Z);
        }
    }

    protected override void OnEnable()
    {
        if (outlineRect != null)
        {
            // Zero offsets at both corners: the outline fills its anchors.
            outlineRect.SizeDelta = Vector2.Zero;
            outlineRect.AnchoredPosition = Vector2.Zero;
        }
    }

    protected override void OnDisable()
    {
        FingerReleaseInside = null;
        IsPlayerInside = false;
        Disarm();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only a keeper on the touching object itself counts, never one on a parent.
        var player = other.GameObject.GetComponent<PlayerController>();
        if (player != null)
            KeeperEntered(player);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var player = other.GameObject.GetComponent<PlayerController>();
        if (player != null)
            KeeperLeft(player);
    }

    private void KeeperEntered(PlayerController player)
    {
        PlayerEntered?.Invoke(player);
        IsPlayerInside = true;
        sizeDownPlayer.Stop();
        sizeUpPlayer.Play();
        Arm();
    }

    private void KeeperLeft(PlayerController player)
    {
        Disarm();
        PlayerExited?.Invoke(player);
        IsPlayerInside = false;
        sizeUpPlayer.Stop();
        sizeDownPlayer.Play();
    }

    private void Arm()
    {
        var input = GameController.Instance?.InputController;
        if (input == null)
            return;
        if (_listeningTo != input)
        {
            if (_listeningTo != null)
                _listeningTo.TouchEnd -= _onRelease;
            input.TouchEnd += _onRelease;
            _listeningTo = input;
        }

        _armed = true;
    }

    private void Disarm() => _armed = false;

    private void OnTouchEnd()
    {
        if (!_armed)
            return;
        FingerReleaseInside?.Invoke();
        Disarm();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_listeningTo != null)
            _listeningTo.TouchEnd -= _onRelease;
        _listeningTo = null;
    }
}
