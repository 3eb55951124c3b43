namespace Orvane;

/// <summary>
/// The outfit shop: a unit whose walk-in pad opens a screen of outfit tiles with the keeper on a stand under a
/// camera of its own. A tile tries its outfit on (an owned one is worn at once); its buy button buys it.
/// </summary>
public sealed partial class ChangingRoomUnit : Unit
{
    /// <summary>Scale of the tile of the outfit worn or tried on.</summary>
    public const float SelectedTileScale = 1.2f;

    public Button closeButton = null!;
    public Canvas canvas = null!;
    public VirtualCamera vCam = null!;
    public Prefab skinButtonPrefab = null!;
    public InteractionField interactionArea = null!;
    public FeedbackPlayer? buyFeedback;
    public FeedbackPlayer? selectFeedback;
    public SkinButtonConfig[] buttonConfigs = Array.Empty<SkinButtonConfig>();
    public Label skinNameText = null!;
    public Transform buttonsParent = null!;
    public Transform standTransform = null!;

    private readonly StandardEvent _onRelease;
    private readonly Action _onClose;
    private readonly Action<SkinButton> _onSkinButtonClick;
    private readonly Action<SkinButton> _onBuyButtonClick;

    public ChangingRoomUnit()
    {
        _onRelease = StartSkinChangeProcess;
        _onClose = OnClose;
        _onSkinButtonClick = OnSkinButtonClick;
        _onBuyButtonClick = OnBuyButtonClick;
    }

    /// <summary>Whether the shop's screen is up.</summary>
    public bool IsOpen => canvas.Enabled;

    public override void Init()
    {
        base.Init();
        interactionArea.Init();
        // After the unit has shown or hidden its objects: disabling the pad would drop this subscription.
        interactionArea.FingerReleaseInside += _onRelease;
        closeButton.OnClick.AddListener(_onClose);
        foreach (var entry in buttonConfigs)
        {
            // The tiles live for the run: made once.
            if (entry.skinButton != null)
                continue;
            var tile = World.Instantiate(skinButtonPrefab, buttonsParent).GetComponent<SkinButton>()
                ?? throw new InvalidOperationException("The outfit tile template has no SkinButton.");
            entry.skinButton = tile;
            tile.Click += _onSkinButtonClick;
            tile.BuyButtonClick += _onBuyButtonClick;
            tile.Initialize(entry.skinConfig.skinIcon);
        }
    }

    /// <summary>Opens the shop: the keeper on the stand, held still, under the shop's camera; offers stop counting.</summary>
    public void StartSkinChangeProcess()
    {
        var game = GameController.Instance;
        var keeper = game.Player;
        canvas.Enabled = true;
        vCam.GameObject.SetActive(true);
        keeper.SetInputEnabled(false);
        keeper.Transform.Position = standTransform.Position;
        keeper.Transform.Forward = standTransform.Forward;
        game.RewardedManager.countingEnabled = false;

        // An offer beside the shop would fill the close-up as a giant cut-off badge.
        game.RewardedManager.SetOffersConcealed(true);
        var pad = interactionArea.Transform.Position;
        keeper.Transform.Position = new Vector3(pad.X, keeper.Transform.Position.Y, pad.Z);
        // Carried rolls would stand between the close-up camera and the face and hat being tried on.
        keeper.PropHolder?.SetStackShown(false);
        DrawInterface();
        game.UIController.SettingsPanel.GameObject.SetActive(false);
    }

    /// <summary>Every tile for the keeper's outfits now: the worn one active and enlarged, owned ones unlocked, the rest priced.</summary>
    public void DrawInterface()
    {
        var keeper = GameController.Instance.Player;
        var active = keeper.GetActiveSkinIndex();
        var owned = keeper.GetOwnedSkinData();
        // A keeper wearing nothing (a saved -1) keeps the last name shown.
        if ((uint)active < (uint)buttonConfigs.Length)
            skinNameText.Text = buttonConfigs[active].skinConfig.skinName;
        foreach (var entry in buttonConfigs)
        {
            var tile = entry.skinButton!;
            SetScale(tile, 1f);
            if (entry.skinConfig.skinIndex == active)
            {
                tile.SetVisualMode(SkinButton.SkinButtonMode.Active);
                SetScale(tile, SelectedTileScale);
            }
            else if (owned.GetValueOrDefault(entry.skinConfig.skinIndex))
            {
                tile.SetVisualMode(SkinButton.SkinButtonMode.Unlocked);
            }
            else
            {
                tile.SetPrice(entry.skinConfig.price);
                tile.SetVisualMode(SkinButton.SkinButtonMode.Locked);
            }
        }
    }

    /// <summary>Tries the tile's outfit on: an owned one is worn and saved at once, a locked one is only shown.</summary>
    public void OnSkinButtonClick(SkinButton skinButton)
    {
        SetScale(skinButton, SelectedTileScale);
        var entry = EntryOf(skinButton);
        skinNameText.Text = entry.skinConfig.skinName;
        if (GameController.Instance.Player.SkinPreview(entry.skinConfig.skinIndex))
        {
            selectFeedback?.Play();
            DrawInterface();
            return;
        }

        foreach (var other in buttonConfigs)
        {
            if (other.skinButton != null && other.skinButton != skinButton)
                SetScale(other.skinButton, 1f);
        }
    }

    /// <summary>Buys the tile's outfit when the balance covers its price; otherwise the tile shakes.</summary>
    public void OnBuyButtonClick(SkinButton skinButton)
    {
        var entry = EntryOf(skinButton);
        var price = entry.skinConfig.price;
        if (BalanceController.GetBalance(Currency.Dollar) < price)
        {
            // A shake still running is finished first, so shakes never stack and the tile comes back to its size.
            skinButton.Transform.KillTweens(true);
            skinButton.Transform.ShakeScale(0.5f, 0.3f, 10, 90f, true, ShakeRandomness.Full);
            return;
        }

        buyFeedback?.Play();
        BalanceController.SpendCurrency(Currency.Dollar, price);
        var keeper = GameController.Instance.Player;
        keeper.ActivateSkin(entry.skinConfig.skinIndex, true);
        keeper.SetInputEnabled(false);
        DrawInterface();
    }

    /// <summary>Closes the shop in an owned outfit and gives the keeper back; offers count again.</summary>
    public void OnClose()
    {
        var game = GameController.Instance;
        game.RewardedManager.countingEnabled = true;
        game.RewardedManager.SetOffersConcealed(false);
        game.Player.SkinPreviewEnd();
        canvas.Enabled = false;
        game.Player.SetInputEnabled(true);
        game.Player.PropHolder?.SetStackShown(true);
        vCam.GameObject.SetActive(false);
        game.UIController.SettingsPanel.GameObject.SetActive(true);
    }

    // A shake still running would overwrite the size.
    private static void SetScale(SkinButton tile, float scale)
    {
        tile.Transform.KillTweens();
        tile.Transform.LocalScale = new Vector3(scale);
    }

    // The first entry when none holds the tile.
    private SkinButtonConfig EntryOf(SkinButton skinButton)
    {
        foreach (var entry in buttonConfigs)
        {
            if (entry.skinButton == skinButton)
                return entry;
        }

        return buttonConfigs[0];
    }
}
