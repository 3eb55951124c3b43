/*
 * Tells whether a unit is bought; Unit saves these numbers, so keep them.
 */
namespace Orvane;

public enum UnitStateEnum
{
    Locked = 0,
    Purchased = 1,
}
