using System.Collections;
using System.Globalization;

namespace Orvane;

/// <summary>
/// A boost offer on the ground beside the keeper: it pops up, stays a few seconds and shrinks away; standing on its
/// pad and lifting the finger opens a panel to pay for it with game money or cancel.
/// </summary>
public class SceneRewarded : OrvaneObject
{
    public const int PlacementTries = 5;
    public const int PlacementTurns = 16;
    public const float MinDistance = 3f;
    public const float MaxDistance = 4f;
    public const float NearDistance = 1.6f;
    public const float SpotRetryInterval = 0.25f;
    public const float ProbeHeight = 1f;

    /// <summary>The offer's pad and a keeper's width round it: another pad this near could be stood on with it.</summary>
    public const float PadClearance = 1.6f;

    /// <summary>A sphere this big, this high, holds the offer's disc: nothing solid, no roof and no bill may be in it.</summary>
    public const float FootprintRadius = 1.25f;

    public const float FootprintHeight = 0.5f;

    public const float ReachRadius = 0.3f;
    public const float SightDistance = 40f;
    public const float PopDuration = 1f;
    public const float PanelPopDuration = 0.4f;

    public Canvas canvas = null!;
    public Button payButton = null!;
    public Button[] cancelButtons = Array.Empty<Button>();
    public InteractionField interactionArea = null!;
    public Label headerText = null!;
    public Label priceText = null!;
    public Transform background = null!;

    /// <summary>What the offer shows on the ground: its disc, car and sign.</summary>
    public GameObject? look;

    /// <summary>The price on the offer's sign above the ground, when it has one.</summary>
    public Label? signPriceText;

    /// <summary>Layers whose colliders take a spot or hide it from the camera; of the triggers only walk-in pads count.</summary>
    public int placementMask = Physics.DefaultRaycastLayers;

    /// <summary>Layers that stop the keeper walking straight to a spot.</summary>
    public int reachMask = Physics.DefaultRaycastLayers;

    /// <summary>Points of the offer that the camera must see, from the spot: x along the view's right, y up, z along its level forward.</summary>
    public Vector3[] sightPoints = { Vector3.Zero };

    private readonly Collider[] _probeHits = new Collider[32];
    private readonly RaycastHit[] _rayHits = new RaycastHit[16];
    private readonly StandardEvent _openPanel;
    private readonly Action _onPayMoney;
    private readonly Action _rejected;
    private readonly Action _deactivate;
    private bool _isPanelOpen;
    private bool _timedOut;
    private bool _concealed;
    private bool _waitingForSpot;
    private Routine? _spotRoutine;
    private int _price;

    public SceneRewarded()
    {
        _openPanel = OpenPanel;
        _onPayMoney = OnPayMoney;
        _rejected = Rejected;
        _deactivate = () => GameObject.SetActive(false);
    }

    /// <summary>The player paid.</summary>
    public event Action<SceneRewarded>? Accepted;

    /// <summary>The offer leaves the scene unpaid.</summary>
    public event Action<SceneRewarded>? TimeOut;

    public bool IsPanelOpen => _isPanelOpen;

    public bool TimedOut => _timedOut;

    /// <summary>Appeared, but unseen and without its pad until a clear spot turns up near the keeper.</summary>
    public bool IsWaitingForSpot => _waitingForSpot;

    public int Price => _price;

    /// <summary>Shows the offer near the keeper for <paramref name="stayActiveDuration"/> seconds at <paramref name="price"/>.</summary>
    public virtual void AppearOnScene(string header, float stayActiveDuration, int price)
    {
        // The price's text is made when the price changes, not at every appearance.
        if (price != _price || priceText.Text.Length == 0)
            priceText.Text = price.ToString(CultureInfo.InvariantCulture);
        _price = price;
        if (signPriceText != null)
            signPriceText.Text = priceText.Text;
        headerText.Text = header;
        _timedOut = false;

        // A shrink still under way would switch the new appearance off when it completes.
        Transform.KillTweens();
        GameObject.SetActive(true);
        var spot = PlacementSpot(GameController.Instance.Player.Transform.Position, out var clear);
        if (clear)
        {
            Show(spot);
        }
        else
        {
            // Nowhere near the keeper can it be seen (behind the toilet block, say): it waits, within its stay.
            _waitingForSpot = true;
            interactionArea.GameObject.SetActive(false);
            UpdateLook();
            _spotRoutine = StartRoutine(WaitForSpot());
        }

        StartRoutine(DisappearRoutine(stayActiveDuration));
    }

    private void Show(Vector3 spot)
    {
        _waitingForSpot = false;
        interactionArea.GameObject.SetActive(true);
        interactionArea.FingerReleaseInside -= _openPanel;
        interactionArea.FingerReleaseInside += _openPanel;
        Transform.Position = spot;
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(1f, PopDuration).SetEase(Ease.OutCubic);
        UpdateLook();
    }

    private IEnumerator WaitForSpot() => (_spotBody ??= new SpotBody(this)).Restart();

    // The offer's routines, kept and started again: an offer shows every minute or two.
    private SpotBody? _spotBody;
    private StayBody? _stayBody;

    // Every SpotRetryInterval, a look for a clear spot near the keeper; shown at the first one found.
    private sealed class SpotBody(SceneRewarded offer) : RoutineBody
    {
        private readonly WaitForSeconds _retry = new(SpotRetryInterval);

        protected override bool Step(ref int state, out object? wait)
        {
            wait = _retry;
            if (state++ == 0)
                return true;
            var spot = offer.PlacementSpot(GameController.Instance.Player.Transform.Position, out var clear);
            if (!clear)
                return true;
            wait = null;
            offer._spotRoutine = null;
            offer.Show(spot);
            return false;
        }
    }

    private sealed class StayBody(SceneRewarded offer) : RoutineBody
    {
        private readonly WaitForSeconds _stay = new(0f);
        private float _seconds;

        public RoutineBody For(float seconds)
        {
            var body = (StayBody)Restart();
            body._seconds = seconds;
            return body;
        }

        protected override bool Step(ref int state, out object? wait)
        {
            wait = null;
            if (state++ == 0)
            {
                _stay.Seconds = _seconds;
                wait = _stay;
                return true;
            }

            offer.TimedOutAfterStay();
            return false;
        }
    }

    private void UpdateLook() => look?.SetActive(!_concealed && !_waitingForSpot);

    /// <summary>
    /// The first clear spot (see <see cref="IsClear"/>) on the mesh: five along one drawn point of the unit disc
    /// scaled 3 to 4 times, then 3 to 4 units along that direction turned by each sixteenth of a turn, then 1.6 to 3
    /// units along the same turns; when none is clear, the fifth of the first five, and <c>clear</c> false.
    /// </summary>
    public Vector3 PlacementSpot(Vector3 keeper, out bool clear)
    {
        clear = true;
        var random = World.Random;
        var c = random.InsideUnitCircle;
        var fallback = keeper;

        // The turned tries go the full 3 to 4 units: a draw near the disc's middle keeps the first five by the keeper.
        var unit = c.LengthSquared() > 1e-8f ? Vector2.Normalize(c) : Vector2.UnitX;
        // Then, in a tight corner, the same turns nearer the keeper.
        for (var turn = 0; turn < PlacementTurns * 2; turn++)
        {
            var a = turn * MathF.PI * 2f / PlacementTurns;
            var from = turn == 0 ? c : unit;
            var along = new Vector2(from.X * MathF.Cos(a) - from.Y * MathF.Sin(a), from.X * MathF.Sin(a) + from.Y * MathF.Cos(a));
            var near = turn >= PlacementTurns;
            for (var i = 0; i < PlacementTries; i++)
            {
                var d = near ? random.Range(NearDistance, MinDistance) : random.Range(MinDistance, MaxDistance);
                var candidate = keeper + new Vector3(along.X * d, 0f, along.Y * d);
                if (NavMesh.For(World).SamplePosition(candidate, out var hit))
                    candidate = hit.Position;
                if (IsClear(candidate, keeper))
                    return candidate;
                if (turn == 0 && i == PlacementTries - 1)
                    fallback = candidate;
            }
        }

        clear = false;
        return fallback;
    }

    /// <summary>
    /// Whether the offer may stand at <paramref name="spot"/>: not under the keeper, not on or beside another pad, not
    /// in or under anything solid, a roof, an arch or a bill, in a straight walk from the keeper, and seen by the camera.
    /// </summary>
    public bool IsClear(Vector3 spot, Vector3 keeper)
    {
        // Not under the keeper: he would be on its pad at once, and his next lift of the finger, mid-walk, would open it.
        var toSpot = spot - keeper;
        toSpot.Y = 0f;
        var length = toSpot.Length();
        if (length < PadClearance)
            return false;

        var physics = Physics.For(World);
        var up = new Vector3(0f, ProbeHeight, 0f);
        var count = physics.OverlapSphereNonAlloc(spot + up, PadClearance, _probeHits, placementMask, QueryTriggerInteraction.Collide);
        var clear = true;
        for (var i = 0; i < count; i++)
            clear &= !(_probeHits[i].IsTrigger && Takes(_probeHits[i], true));
        Array.Clear(_probeHits, 0, count);
        if (!clear)
            return false;

        count = physics.OverlapSphereNonAlloc(spot + new Vector3(0f, FootprintHeight, 0f), FootprintRadius, _probeHits, placementMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
            clear &= !Takes(_probeHits[i], false);
        Array.Clear(_probeHits, 0, count);
        if (!clear)
            return false;

        count = physics.SphereCastNonAlloc(keeper + up, ReachRadius, toSpot / length, _rayHits, length, reachMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
            clear &= !Takes(_rayHits[i].Collider, false);
        Array.Clear(_rayHits, 0, count);
        if (!clear)
            return false;

        var camera = GameController.Instance.MainCamera;
        if (camera == null)
            return true;
        var back = -camera.Transform.Forward;
        var right = camera.Transform.Right;
        var ahead = Vector3.Cross(right, Vector3.UnitY);
        foreach (var p in sightPoints)
        {
            count = physics.RaycastNonAlloc(spot + right * p.X + new Vector3(0f, p.Y, 0f) + ahead * p.Z, back, _rayHits, SightDistance, placementMask, QueryTriggerInteraction.Ignore);
            for (var i = 0; i < count; i++)
                clear &= !Takes(_rayHits[i].Collider, false);
            Array.Clear(_rayHits, 0, count);
            if (!clear)
                return false;
        }

        return true;
    }

    // Figures walk about and never make a spot taken; nor does the offer itself, or a trigger other than a pad's.
    private bool Takes(Collider collider, bool padsCount)
    {
        if (collider.Transform.IsChildOf(Transform) || collider.GetComponentInParent<Character>() != null)
            return false;
        return !collider.IsTrigger || (padsCount && collider.GetComponent<InteractionField>() != null);
    }

    /// <summary>Hides the offer's look, not the offer: a close-up of something near it would show it giant.</summary>
    public void SetConcealed(bool concealed)
    {
        _concealed = concealed;
        UpdateLook();
    }

    public void OpenPanel()
    {
        _isPanelOpen = true;
        canvas.Enabled = true;
        GameController.Instance.Player.SetInputEnabled(false);
        payButton.OnClick.AddListener(_onPayMoney);
        for (var i = 0; i < cancelButtons.Length; i++)
            cancelButtons[i].OnClick.AddListener(_rejected);
        if (background != null)
        {
            background.KillTweens();
            background.LocalScale = Vector3.Zero;
            background.ScaleTo(1f, PanelPopDuration).SetEase(Ease.OutBack);
        }
    }

    public void ClosePanel()
    {
        _isPanelOpen = false;
        canvas.Enabled = false;
        GameController.Instance.Player.SetInputEnabled(true);
        payButton.OnClick.RemoveListener(_onPayMoney);
        for (var i = 0; i < cancelButtons.Length; i++)
            cancelButtons[i].OnClick.RemoveListener(_rejected);
    }

    public void OnPayMoney()
    {
        if (!BalanceController.SpendCurrency(Currency.Dollar, _price))
        {
            payButton.Transform.KillTweens(true);
            payButton.Transform.ShakeScale(0.5f, 0.3f, 10, 90f, true, ShakeRandomness.Full);
            return;
        }

        ClosePanel();
        Accepted?.Invoke(this);
        GameController.Instance.Player.SetInputEnabled(true);
        canvas.Enabled = false;
        GameObject.SetActive(false);
        StopAllRoutines();
    }

    public void Rejected()
    {
        ClosePanel();
        if (_timedOut)
            DisappearAnim();
    }

    public void DisappearAnim()
    {
        Transform.KillTweens();
        Transform.ScaleTo(0f, PopDuration).OnComplete(_deactivate);
        interactionArea.FingerReleaseInside -= _openPanel;
        TimeOut?.Invoke(this);
    }

    public IEnumerator DisappearRoutine(float waitDuration) => (_stayBody ??= new StayBody(this)).For(waitDuration);

    // The stay is over: the offer goes, unless its panel is open (closing the panel sends it then).
    private void TimedOutAfterStay()
    {
        _timedOut = true;
        if (_isPanelOpen)
            return;
        StopRoutine(_spotRoutine);
        _spotRoutine = null;
        DisappearAnim();
        interactionArea.FingerReleaseInside -= _openPanel;
    }
}
