namespace Orvane;

/// <summary>Walks to the section's exit and, on arrival, goes back to the pool from inside the machine's last transition.</summary>
public sealed class CSExiting : State
{
    public const float Threshold = 0.2f;

    public Customer customer = null!;

    public override string GetKey() => Constants.States.EXITING_PARK;

    public override void EnterState()
    {
    }

    public override void UpdateState()
    {
        var exit = customer.exitTransform;
        if (exit == null)
            return;
        if (customer.MoveAndCheckDist(exit.Position, Threshold))
            Terminate();
    }

    public override void ExitState() => GameController.Instance.PoolManager.RecycleCustomer(customer);
}
