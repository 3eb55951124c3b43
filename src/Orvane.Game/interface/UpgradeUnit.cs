namespace Orvane;

/// <summary>The upgrade kiosk: a unit whose walk-in pad opens the upgrade panel, with the keeper held still while it is open.</summary>
public sealed class UpgradeUnit : Unit
{
    public Button closeButton = null!;
    public Canvas mCanvas = null!;
    public IncrementalPanel incrementalPanel = null!;
    public InteractionField interactionArea = null!;

    private readonly StandardEvent _onRelease;
    private readonly Action _onClose;

    public UpgradeUnit()
    {
        _onRelease = StartInteraction;
        _onClose = OnCloseButtonPressed;
    }

    /// <summary>Whether the kiosk's screen is up.</summary>
    public bool IsOpen => mCanvas.Enabled;

    public override void Init()
    {
        base.Init();
        // After the unit has shown or hidden its objects: disabling the pad would drop this subscription.
        interactionArea.FingerReleaseInside += _onRelease;
        closeButton.OnClick.AddListener(_onClose);
        incrementalPanel.Init();
    }

    public void StartInteraction()
    {
        incrementalPanel.ActivatePanel();
        mCanvas.Enabled = true;
        var game = GameController.Instance;
        game.Player.SetInputEnabled(false);
        game.UIController.SettingsPanel.GameObject.SetActive(false);
    }

    public void OnCloseButtonPressed()
    {
        mCanvas.Enabled = false;
        var game = GameController.Instance;
        game.Player.SetInputEnabled(true);
        game.UIController.SettingsPanel.GameObject.SetActive(true);
        incrementalPanel.DeactivatePanel();
    }
}
