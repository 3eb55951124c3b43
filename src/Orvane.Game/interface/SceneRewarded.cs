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
    public const float MinDistance = 3f;
    public const float MaxDistance = 4f;
    public const float ProbeRadius = 0.2f;
    public const float ProbeHeight = 1f;
    public const float PopDuration = 1f;
    public const float PanelPopDuration = 0.4f;

    public Canvas canvas = null!;
    public Button payButton = null!;
    public Button[] cancelButtons = Array.Empty<Button>();
    public InteractionField interactionArea = null!;
    public Label headerText = null!;
    public Label priceText = null!;
    public Transform background = null!;

    /// <summary>The price on the offer's sign above the ground, when it has one.</summary>
    public Label? signPriceText;

    /// <summary>Layers that make a placement spot occupied; triggers never do.</summary>
    public int placementMask = Physics.DefaultRaycastLayers;

    private readonly Collider[] _probeHits = new Collider[8];
    private readonly StandardEvent _openPanel;
    private readonly Action _onPayMoney;
    private readonly Action _rejected;
    private readonly Action _deactivate;
    private bool _isPanelOpen;
    private bool _timedOut;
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

    public int Price => _price;

    /// <summary>Shows the offer near the keeper for <paramref name="stayActiveDuration"/> seconds at <paramref name="price"/>.</summary>
    public virtual void AppearOnScene(string header, float stayActiveDuration, int price)
    {
        _price = price;
        priceText.Text = price.ToString(CultureInfo.InvariantCulture);
        if (signPriceText != null)
            signPriceText.Text = priceText.Text;
        headerText.Text = header;
        _timedOut = false;
        interactionArea.FingerReleaseInside += _openPanel;

        var spot = PlacementSpot(GameController.Instance.Player.Transform.Position);
        if (NavMesh.For(World).SamplePosition(spot, out var hit))
            spot = hit.Position;

        // A shrink still under way would switch the new appearance off when it completes.
        Transform.KillTweens();
        GameObject.SetActive(true);
        Transform.Position = spot;
        Transform.LocalScale = Vector3.Zero;
        Transform.ScaleTo(1f, PopDuration).SetEase(Ease.OutCubic);
        StartRoutine(DisappearRoutine(stayActiveDuration));
    }

    /// <summary>The first of five spots 3 to 4 units from the keeper, along one drawn direction, that nothing solid occupies; else the fifth.</summary>
    public Vector3 PlacementSpot(Vector3 keeper)
    {
        var random = World.Random;
        var physics = Physics.For(World);
        var c = random.InsideUnitCircle;
        var candidate = keeper;
        for (var i = 0; i < PlacementTries; i++)
        {
            var d = random.Range(MinDistance, MaxDistance);
            candidate = keeper + new Vector3(c.X * d, 0f, c.Y * d);
            var count = physics.OverlapSphereNonAlloc(candidate + new Vector3(0f, ProbeHeight, 0f), ProbeRadius, _probeHits, placementMask, QueryTriggerInteraction.Ignore);
            Array.Clear(_probeHits, 0, count);
            if (count == 0)
                break;
        }

        return candidate;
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

    public IEnumerator DisappearRoutine(float waitDuration)
    {
        yield return new WaitForSeconds(waitDuration);
        _timedOut = true;
        if (_isPanelOpen)
            yield break;
        DisappearAnim();
        interactionArea.FingerReleaseInside -= _openPanel;
    }
}
