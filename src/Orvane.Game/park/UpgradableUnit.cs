/*
 * Adds paid levels on top of the single purchase handled by Unit. The level doubles as the index
 * of the next pad to pay: with three pads it goes from 0 to 3, and at 3 no pad is left. Standard
 * steps go to the base class, while other steps set up the current level's pad, whose payment
 * leads through LevelUp to a saved, higher level.
 */
namespace Orvane;

/// <summary>A unit that, once bought, goes up level by level through one pad per level.</summary>
public class UpgradableUnit : Unit
{
    public PaymentField[] paymentFields = Array.Empty<PaymentField>();

    protected override int TopLevel => paymentFields.Length;

    public override void Init()
    {
        base.Init();
        foreach (var pad in paymentFields)
            pad.GameObject.SetActive(false);
    }

    public override bool IsPurchased(PurchaseStep step) => step.unlockType switch
    {
        PurchaseType.Level => level == step.level,
        PurchaseType.Standard => state == UnitStateEnum.Purchased,
        _ => false,
    };

    public override Vector3 GetPurchaseFocusPos(PurchaseStep step) => step.unlockType switch
    {
        // Past the last pad there is nothing to show but the unit itself.
        PurchaseType.Level => level >= 0 && level < paymentFields.Length ? FocusPosOf(paymentFields[level]) : Transform.Position,
        PurchaseType.Standard => base.GetPurchaseFocusPos(step),
        _ => Transform.Position,
    };

    public override void EnablePaymentField(PurchaseStep step)
    {
        if (step.unlockType == PurchaseType.Standard)
        {
            base.EnablePaymentField(step);
            return;
        }

        // At the top level the request ends quietly, with no pad set up and no subscription made.
        if (level < 0 || level >= paymentFields.Length)
            return;
        var pad = paymentFields[level];
        pad.Initialize(step.price);
        pad.PaymentComplete -= OnLevelPaymentComplete;
        pad.PaymentComplete += OnLevelPaymentComplete;
    }

    /// <summary>A level pad was paid.</summary>
    public void OnLevelPaymentComplete(PaymentField pad)
    {
        // Dropped before LevelUp, so this pad cannot raise the level twice for one setup.
        pad.PaymentComplete -= OnLevelPaymentComplete;
        pad.GameObject.SetActive(false);
        LevelUp();
    }

    public virtual void LevelUp()
    {
        level++;
        // Saved before the unlock controller checks its steps, since that check may depend on the
        // new level.
        Save();
        GameController.Instance.UnlockController.HandleStepStatus();
    }
}
