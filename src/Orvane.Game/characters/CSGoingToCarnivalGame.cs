namespace Orvane;

/// <summary>Joins a random open carnival game's line and waits until the game has served the customer; skipped when none is open.</summary>
public sealed class CSGoingToCarnivalGame : State
{
    public Customer customer = null!;

    public override string GetKey() => Constants.States.CARNIVAL_GAME;

    public override void EnterState()
    {
        var area = GameController.Instance.AreaController.AreaMap[Area.AreaType.Carnival];
        if (area.FindRandomAvailableUnit(out var unit) && unit is ICustomerQueueOwner game)
        {
            game.CustomerQueue.Join(customer);
            return;
        }

        Terminate();
    }

    public override void UpdateState()
    {
        if (!customer.inQueue && !customer.inCarnivalGame)
            Terminate();
    }

    public override void ExitState()
    {
    }
}
