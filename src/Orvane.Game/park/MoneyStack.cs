namespace Orvane;

/// <summary>
/// The collider of one grid stack whose bills lie still. A lying bill keeps no collider of its own, so the keeper's
/// money sweep finds the stack by this one.
/// </summary>
public sealed class MoneyStack : Component
{
    internal MoneyCollectArea? Area;
    internal int Index;

    /// <summary>The top bill of the stack; none when it is empty.</summary>
    public CollectableMoney? TopBill => Area?.TopBillAt(Index);
}
