/*
 * Separates a unit's first unlock from an upgradable unit's level purchase.
 */
namespace Orvane;

public enum PurchaseType
{
    Standard = 0,
    Level = 1,
}
