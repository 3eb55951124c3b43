using Orvane;

/// <summary>
/// One cabin of a toilet block: a customer at a time, one unit of paper per use, saved. Out of paper it shows its
/// icon and waits for a roll from the keeper (walking in) or a deliverer.
/// </summary>
public sealed class ToiletCabin : OrvaneObject, IPropRequester, IToiletCabin, IKeysSavedState, IPropUser
{
    public const string RemainingPaperSuffix = "_RemainingPaper";
    public const string TutorialKey = "ToiletPaperTutorialPlayed";
    public const float IconPopTime = 0.3f;
    public const float RollJumpPower = 2f;
    public const float RollJumpTime = 0.35f;
    public const float IconHideTime = 0.2f;
    public const float HintOrthoSize = 10f;

    private bool _isOccupied;
    private int _currentToiletPaper;
    private string _paperCountKey = string.Empty;

    public int toiletPaperCapacity;
    public FeedbackPlayer doorAnimator = null!;
    public GameObject closet = null!;
    public GameObject entrance = null!;
    public GameObject noPaperIcon = null!;
    public GameObject toiletPaperPoint = null!;

    /// <summary>Raised (this cabin, 1) when a customer leaves it out of paper.</summary>
    public PropRequesterEvent? RequestingProp;

    /// <summary>Raised (this cabin, 0) when it is refilled.</summary>
    public PropRequesterEvent? RequestCountChange;

    private readonly Action _hideIcon;

    public ToiletCabin() => _hideIcon = HideIcon;

    public bool IsOccupied => _isOccupied;

    /// <summary>Uses left before the cabin is empty.</summary>
    public int CurrentToiletPaper => _currentToiletPaper;

    public string PaperCountKey => _paperCountKey;

    public int WaitingPropCount => _currentToiletPaper <= 0 ? 1 : 0;

    public Transform RequesterTransform => Transform;

    public Vector3 EntryPoint => entrance.Transform.Position;

    public Vector3 SitPoint => closet.Transform.Position;

    public override void Init()
    {
        base.Init();
        _paperCountKey = Transform.PathFromRoot() + RemainingPaperSuffix;
        _currentToiletPaper = World.Prefs.GetInt(_paperCountKey, toiletPaperCapacity, 0, toiletPaperCapacity);
        if (_currentToiletPaper == 0)
            noPaperIcon.SetActive(true);
    }

    public bool IsAvailable() => !_isOccupied && _currentToiletPaper > 0;

    public void GetOccupied()
    {
        _isOccupied = true;
        doorAnimator.Play();
        _currentToiletPaper = Math.Clamp(_currentToiletPaper - 1, 0, toiletPaperCapacity);
        Save();
    }

    public void EndOccupation()
    {
        _isOccupied = false;
        doorAnimator.Play();
        if (_currentToiletPaper != 0)
            return;

        RequestingProp?.Invoke(this, 1);
        var icon = noPaperIcon.Transform;
        noPaperIcon.SetActive(true);
        icon.KillTweens();
        icon.LocalScale = Vector3.Zero;
        icon.ScaleTo(Vector3.One, IconPopTime);

        var prefs = World.Prefs;
        if (prefs.HasKey(TutorialKey))
            return;
        prefs.SetInt(TutorialKey, 1);
        prefs.Flush();
        var focus = GameController.Instance.FocusCamera;
        focus.FocusOn(icon.Position, false, 0f, HintOrthoSize);
        focus.FocusOn(toiletPaperPoint.Transform.Position, false, 0f, HintOrthoSize);
    }

    /// <summary>The refill: full stock at once; a given roll then hops to the icon, vanishes, and the icon shrinks away.</summary>
    public void GetProp(Prop? prop, bool playAudio)
    {
        _currentToiletPaper = toiletPaperCapacity;
        Save();
        RequestCountChange?.Invoke(this, 0);
        if (prop == null)
            return;

        // Off the carrier's stack first, so the roll flies on its own and not with whoever brought it.
        prop.Transform.KillTweens();
        prop.Transform.SetParent(null, true);
        prop.Transform.JumpTo(noPaperIcon.Transform.Position, RollJumpPower, 1, RollJumpTime).OnComplete(prop.WhenUsedBy(this));
    }

    // The roll has hopped into the icon: it goes (back to its shelf, if it has one) and the icon shrinks away.
    void IPropUser.PropUsed(Prop prop)
    {
        if (prop.Origin != null)
            prop.Origin.TakeBack(prop);
        else
            World.Destroy(prop.GameObject);
        noPaperIcon.Transform.KillTweens();
        noPaperIcon.Transform.ScaleTo(Vector3.Zero, IconHideTime).SetEase(Ease.InBack).OnComplete(_hideIcon);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_currentToiletPaper > 0)
            return;
        // Only the keeper's own collider counts; customers and staff walking in take nothing.
        var player = other.GameObject.GetComponent<PlayerController>();
        if (player != null && player.GiveToiletPaper(out var prop))
            GetProp(prop, false);
    }

    private void HideIcon() => noPaperIcon.SetActive(false);

    private void Save()
    {
        var prefs = World.Prefs;
        prefs.SetInt(_paperCountKey, _currentToiletPaper);
        prefs.Flush();
    }
}
