namespace Orvane;

/// <summary>A set of purchases bought together before the sequence moves on.</summary>
public sealed class UnlockStep
{
    public bool neverFocus;
    public List<PurchaseStep> configs = new();

    /// <summary>The step's pads were opened in this run; never saved.</summary>
    [NonSerialized]
    public bool hasBeenCheckedOnce;

    public bool IsStepComplete
    {
        get
        {
            foreach (var purchase in configs)
            {
                if (!purchase.unit.IsPurchased(purchase))
                    return false;
            }

            return true;
        }
    }
}
