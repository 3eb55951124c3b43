using System.Globalization;
using Orvane;

/// <summary>One upgrade row: icon, name, a dot per level, and a buy button that shows the next price or "MAX".</summary>
public sealed class UpgradeButton : Behaviour
{
    /// <summary>How much larger, in canvas units each way, a bought level's dot is than the dot template.</summary>
    public const float FilledDotGrowth = 5f;

    public FeedbackPlayer? upgradeFeedback;
    public Button _buttonCash = null!;
    public Transform _dotsHolder = null!;
    public Prefab _dotPrefab = null!;
    public Image icon = null!;
    public Sprite? dotImageEmpty;
    public Sprite? dotImageFill;
    public Label NameText = null!;
    public Label CostText = null!;

    private readonly Action _onCashTapped;
    private readonly Action<Currency, int> _onBalanceChanged;
    private List<Image> _dotList = new();
    private IncrementalConfig? _config;
    private Vector2 _dotSize;
    private Color _dotColor;
    private bool _subscribed;

    public UpgradeButton()
    {
        _onCashTapped = OnButtonCashTapped;
        _onBalanceChanged = IntegerBalanceChanged;
    }

    /// <summary>The upgrade record this row shows.</summary>
    public IncrementalConfig? Config => _config;

    /// <summary>The row's level dots, in level order.</summary>
    public IReadOnlyList<Image> Dots => _dotList;

    public void Initialize(IncrementalConfig config)
    {
        _config = config;
        _buttonCash.OnClick.AddListener(_onCashTapped);
        icon.Sprite = config.Icon;
        icon.Type = ImageType.Simple;
        icon.PreserveAspect = true;
        NameText.Text = config.Name;

        _dotList = new List<Image>(config.CostList.Count);
        for (var i = 0; i < config.CostList.Count; i++)
        {
            var dot = World.Instantiate(_dotPrefab, _dotsHolder).GetComponent<Image>()
                ?? throw new InvalidOperationException($"The dot template '{_dotPrefab.Name}' has no image on its root.");
            if (i == 0)
            {
                // Every copy starts as the template made it: the first one tells its size and colour.
                _dotSize = dot.RectTransform.SizeDelta;
                _dotColor = dot.Color;
            }

            _dotList.Add(dot);
        }

        RefreshUI();
        BalanceController.BalanceChanged += _onBalanceChanged;
        _subscribed = true;
    }

    public bool IsMaxLevel() => _config!.Level >= _config.CostList.Count;

    /// <summary>The next level's price; int.MaxValue once every level is bought.</summary>
    public int GetCurrentCost() => IsMaxLevel() ? int.MaxValue : _config!.CostList[_config.Level];

    public void UpdateButtonsState() =>
        _buttonCash.Interactable = !IsMaxLevel() && BalanceController.GetBalance(Currency.Dollar) >= GetCurrentCost();

    public void RefreshUI()
    {
        UpdateButtonsState();
        CostText.Text = IsMaxLevel() ? Constants.Strings.MAX : GetCurrentCost().ToString(CultureInfo.InvariantCulture);
        var level = _config!.Level;
        for (var i = 0; i < _dotList.Count; i++)
        {
            var dot = _dotList[i];
            if (i < level)
            {
                dot.Sprite = dotImageFill;
                dot.Color = dot.Color with { A = 1f };
                // From the template's size, not the current one, so refreshes never grow it further.
                dot.RectTransform.SizeDelta = _dotSize + new Vector2(FilledDotGrowth, FilledDotGrowth);
            }
            else
            {
                dot.Sprite = dotImageEmpty;
                dot.Color = _dotColor;
                dot.RectTransform.SizeDelta = _dotSize;
            }
        }
    }

    public void OnButtonCashTapped()
    {
        var manager = GameController.Instance.IncrementalManager;
        manager.IncrementalPurchased(_config!.Name, GetCurrentCost());
        upgradeFeedback?.Play();
        RefreshUI();
    }

    public void IntegerBalanceChanged(Currency currency, int amount) => UpdateButtonsState();

    protected override void OnDestroy()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        BalanceController.BalanceChanged -= _onBalanceChanged;
    }
}
