namespace Orvane;

/// <summary>One purchase of an unlock step: a unit's first unlock, or an upgradable unit reaching a level.</summary>
public sealed class PurchaseStep
{
    public int level;
    public int price;
    public Unit unit = null!;
    public PurchaseType unlockType;
}
