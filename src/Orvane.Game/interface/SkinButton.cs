namespace Orvane;

/// <summary>One outfit's tile in the outfit shop: its picture, price, the three looks of its state, and a buy button.</summary>
public sealed partial class SkinButton : Behaviour
{
    public Button buyButton = null!;
    public GameObject[] lockedVisuals = Array.Empty<GameObject>();
    public GameObject[] unlocked = Array.Empty<GameObject>();
    public GameObject[] activeVisuals = Array.Empty<GameObject>();
    public Image characterImage = null!;
    public Label priceText = null!;

    private readonly Action _onClick;
    private readonly Action _onBuyButtonClick;
    private Button? _tileButton;
    private int _shownPrice = int.MinValue;

    public SkinButton()
    {
        _onClick = OnClick;
        _onBuyButtonClick = OnBuyButtonClick;
    }

    /// <summary>Raised with this tile when its buy button is clicked.</summary>
    public event Action<SkinButton>? BuyButtonClick;

    /// <summary>Raised with this tile when the tile itself is clicked.</summary>
    public event Action<SkinButton>? Click;

    /// <summary>The state the tile shows now.</summary>
    public SkinButtonMode Mode { get; private set; }

    /// <summary>Shows the outfit's picture and listens to the tile's own button and to the buy button.</summary>
    public void Initialize(Sprite? characterSprite)
    {
        characterImage.Sprite = characterSprite;
        _tileButton ??= GetComponent<Button>();
        // Removed first, so a second call never doubles the clicks.
        if (_tileButton != null)
        {
            _tileButton.OnClick.RemoveListener(_onClick);
            _tileButton.OnClick.AddListener(_onClick);
        }

        buyButton.OnClick.RemoveListener(_onBuyButtonClick);
        buyButton.OnClick.AddListener(_onBuyButtonClick);
    }

    public void OnClick() => Click?.Invoke(this);

    public void OnBuyButtonClick() => BuyButtonClick?.Invoke(this);

    public void SetVisualMode(SkinButtonMode mode)
    {
        Mode = mode;
        Show(lockedVisuals, mode == SkinButtonMode.Locked);
        Show(unlocked, mode == SkinButtonMode.Unlocked);
        Show(activeVisuals, mode == SkinButtonMode.Active);
    }

    public void SetPrice(int price)
    {
        // The label is formatted only when the price changes.
        if (price == _shownPrice)
            return;
        _shownPrice = price;
        priceText.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static void Show(GameObject[] objects, bool on)
    {
        for (var i = 0; i < objects.Length; i++)
            objects[i].SetActive(on);
    }
}
