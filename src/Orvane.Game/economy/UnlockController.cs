namespace Orvane;

/// <summary>The park's fixed order of purchases: opens the current step's pads and moves on when they are all bought.</summary>
public class UnlockController : OrvaneObject
{
    public const float FocusStartDelay = 1.5f;
    public const float FocusOrthoSize = 10f;

    public List<UnlockStep> unlockSteps = new();

    private int _nextStepToUnlock;

    public int NextStepToUnlock => _nextStepToUnlock;

    public UnlockStep? CurrentStep => _nextStepToUnlock >= 0 && _nextStepToUnlock < unlockSteps.Count ? unlockSteps[_nextStepToUnlock] : null;

    public override void Init()
    {
        base.Init();
        // A saved step outside the list would stop the first touch; the nearest step is used instead.
        _nextStepToUnlock = World.Prefs.GetInt(Constants.Prefs.NEXT_STEP_TO_UNLOCK, 0, 0, Math.Max(0, unlockSteps.Count - 1));
    }

    public override void StartGame()
    {
        base.StartGame();
        HandleStepStatus();
        OpenLastStepIfNeeded();
    }

    public void HandleStepStatus()
    {
        if (_nextStepToUnlock >= unlockSteps.Count - 1)
            return;
        var step = unlockSteps[_nextStepToUnlock];
        if (step.IsStepComplete)
        {
            // A step entered already complete (no purchases, or bought before a restart) would never get
            // another purchase to move it on, so keep going until a step has something to buy or is the last.
            UnlockStep next;
            do
            {
                _nextStepToUnlock++;
                var prefs = World.Prefs;
                prefs.SetInt(Constants.Prefs.NEXT_STEP_TO_UNLOCK, _nextStepToUnlock);
                prefs.Flush();
                next = unlockSteps[_nextStepToUnlock];
                OpenUnbought(next);
                if (!next.neverFocus)
                    PlayCamFocus();
            }
            while (_nextStepToUnlock < unlockSteps.Count - 1 && next.IsStepComplete);
        }
        else if (!step.hasBeenCheckedOnce)
        {
            OpenUnbought(step);
            PlayCamFocus();
        }
    }

    public void PlayCamFocus()
    {
        var step = CurrentStep;
        if (step == null)
            return;
        var focus = GameController.Instance.FocusCamera;
        foreach (var purchase in step.configs)
        {
            if (!purchase.unit.IsPurchased(purchase))
                focus.FocusOn(purchase.unit.GetPurchaseFocusPos(purchase), false, FocusStartDelay, FocusOrthoSize);
        }
    }

    public float AverageUnlockPayment() => CurrentStep?.AveragePrice ?? 0f;

    // After a restart on the last step its unbought pads would otherwise never open again, leaving the
    // player with nothing to buy; evaluate it once, never advancing past it.
    private void OpenLastStepIfNeeded()
    {
        if (unlockSteps.Count == 0 || _nextStepToUnlock != unlockSteps.Count - 1)
            return;
        var step = unlockSteps[_nextStepToUnlock];
        if (step.hasBeenCheckedOnce || step.IsStepComplete)
            return;
        OpenUnbought(step);
        PlayCamFocus();
    }

    // Purchases already made keep their pads closed, so nothing is ever bought twice.
    private static void OpenUnbought(UnlockStep step)
    {
        foreach (var purchase in step.configs)
        {
            if (!purchase.unit.IsPurchased(purchase))
                purchase.unit.EnablePaymentField(purchase);
        }

        step.hasBeenCheckedOnce = true;
    }
}
