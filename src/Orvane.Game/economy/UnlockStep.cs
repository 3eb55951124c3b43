namespace Orvane;

/// <summary>A set of purchases bought together before the sequence moves on.</summary>
public sealed class UnlockStep
{
    public bool neverFocus;
    public List<PurchaseStep> configs = new();

    /// <summary>The step's pads were opened in this run; never saved.</summary>
    public bool hasBeenCheckedOnce;

    /// <summary>The mean price of the step's purchases; 0 for a step without any.</summary>
    public float AveragePrice
    {
        get
        {
            if (configs.Count == 0)
                return 0f;
            double sum = 0;
            foreach (var purchase in configs)
                sum += purchase.price;
            return (float)(sum / configs.Count);
        }
    }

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
