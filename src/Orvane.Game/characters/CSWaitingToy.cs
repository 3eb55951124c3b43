namespace Orvane;

/// <summary>Waits in the ride's line and rides; ends once the customer is out of the line and off the ride.</summary>
public sealed class CSWaitingToy : State
{
    public Customer customer = null!;

    public override string GetKey() => Constants.States.WAITING_TOY;

    public override void EnterState()
    {
    }

    public override void UpdateState()
    {
        if (!customer.inQueue && customer.targetToy == null)
            Terminate();
    }

    public override void ExitState()
    {
    }
}
