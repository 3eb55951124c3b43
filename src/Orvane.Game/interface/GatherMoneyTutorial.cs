namespace Orvane;

/// <summary>
/// The first-run tutorial: buy the first ride, let it run once, pick up its money, buy the second ride.
/// Each handler waits for one game event, shows what the next step needs and subscribes the next handler.
/// </summary>
public sealed class GatherMoneyTutorial : OrvaneObject, IKeysSavedState
{
    public const string CompleteSuffix = "IsComplete";
    public const float OrthoSize = 10f;
    public const float ArrowFocusDelay = 1.5f;
    public const float MoneyFocusDelay = 0f;
    public const float SecondPadFocusDelay = 1.5f;

    public BasicThemeParkUnit startUnit = null!;
    public BasicThemeParkUnit secondUnit = null!;
    public MoneyCollectArea moneyCollectArea = null!;
    public TutorialArrow MoneyTutorialArrow = null!;
    public TutorialArrow TicketsArrow = null!;

    // Held as fields so each handler removes exactly the delegate it was added as.
    private readonly Action _onGameStarted;
    private readonly Action<Unit> _onFirstToyUnlocked;
    private readonly Action<BasicThemeParkUnit> _onToyEndedPlaying;
    private readonly Action<MoneyCollectArea> _onAllMoneyCollected;
    private readonly Action<Unit> _onSecondToyUnlocked;
    private GameController? _controller;

    public GatherMoneyTutorial()
    {
        _onGameStarted = OnGameStarted;
        _onFirstToyUnlocked = OnFirstToyUnlocked;
        _onToyEndedPlaying = OnToyEndedPlaying;
        _onAllMoneyCollected = OnAllMoneyCollected;
        _onSecondToyUnlocked = OnSecondToyUnlocked;
    }

    /// <summary>The saved key marking the tutorial as run; taken when the tutorial starts, while it still has its scene path.</summary>
    public string CompleteKey { get; private set; } = string.Empty;

    public TutorialStage Stage { get; private set; } = TutorialStage.WaitingForGameStart;

    protected override void Start()
    {
        CompleteKey = Transform.PathFromRoot() + CompleteSuffix;
        _controller = GameController.Instance;
        _controller.GameStarted += _onGameStarted;
    }

    public void OnGameStarted()
    {
        var controller = Controller;
        if (World.Prefs.HasKey(CompleteKey))
        {
            startUnit.payAtTheStart = true;
            Stage = TutorialStage.Gone;
            World.Destroy(GameObject);
            return;
        }

        controller.RewardedManager.countingEnabled = false;
        controller.GameStarted -= _onGameStarted;
        if (startUnit.State == UnitStateEnum.Purchased)
        {
            OnFirstToyUnlocked(startUnit);
        }
        else
        {
            Stage = TutorialStage.WaitingForFirstPurchase;
            startUnit.events.OnFirstUnlockAction += _onFirstToyUnlocked;
        }
    }

    public void OnFirstToyUnlocked(Unit unit)
    {
        startUnit.events.OnFirstUnlockAction -= _onFirstToyUnlocked;
        TicketsArrow.GameObject.SetActive(true);
        Focus(TicketsArrow.Transform.Position, ArrowFocusDelay);
        startUnit.payAtTheStart = false;
        startUnit.ToyEndedPlaying += _onToyEndedPlaying;
        secondUnit.PaymentField.Hide();
        Stage = TutorialStage.FirstRideRunning;
    }

    public void OnToyEndedPlaying(BasicThemeParkUnit toy)
    {
        toy.ToyEndedPlaying -= _onToyEndedPlaying;
        toy.payAtTheStart = true;

        // A keeper who swept the bills while the riders got off has nothing left to be shown.
        var alreadyCollected = moneyCollectArea.MoneyCount == 0;
        moneyCollectArea.AllMoneyCollected += _onAllMoneyCollected;
        if (!alreadyCollected)
        {
            MoneyTutorialArrow.GameObject.SetActive(true);
            Focus(moneyCollectArea.Transform.Position, MoneyFocusDelay);
        }

        var prefs = World.Prefs;
        prefs.SetInt(CompleteKey, 1);
        prefs.Flush();
        Stage = TutorialStage.Collecting;

        // Only the object leaves: the handlers still subscribed carry the last two steps.
        World.Destroy(GameObject);
        if (alreadyCollected)
            OnAllMoneyCollected(moneyCollectArea);
    }

    public void OnAllMoneyCollected(MoneyCollectArea collectArea)
    {
        collectArea.AllMoneyCollected -= _onAllMoneyCollected;
        secondUnit.PaymentField.Show();
        Focus(secondUnit.PaymentField.Transform.Position, SecondPadFocusDelay);
        secondUnit.events.OnFirstUnlockAction += _onSecondToyUnlocked;
        startUnit.payAtTheStart = true;
        Controller.RewardedManager.countingEnabled = true;
        Stage = TutorialStage.WaitingForSecondPurchase;
    }

    public void OnSecondToyUnlocked(Unit unit)
    {
        secondUnit.events.OnFirstUnlockAction -= _onSecondToyUnlocked;
        Stage = TutorialStage.Done;
        // An arrow that removed itself for good at its start has nothing left to show.
        if (TicketsArrow.IsDestroyed)
            return;
        Focus(TicketsArrow.Transform.Position, ArrowFocusDelay);
        TicketsArrow.GameObject.SetActive(true);
    }

    private GameController Controller => _controller ??= GameController.Instance;

    private void Focus(Vector3 position, float delay) =>
        Controller.FocusCamera.FocusOn(position, false, delay, OrthoSize);
}
