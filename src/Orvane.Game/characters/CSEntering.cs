namespace Orvane;

/// <summary>Waits in the reception's line, walked there fast by the line, until the reception hands the customer over.</summary>
public sealed class CSEntering : State
{
    public const float EnteringSpeed = 15f;

    public Customer customer = null!;

    public override string GetKey() => Constants.States.ENTERING_PARK;

    public override void EnterState()
    {
        if (customer.NavAgent != null)
            customer.NavAgent.Speed = EnteringSpeed;
    }

    public override void UpdateState()
    {
        if (!customer.inQueue)
            Terminate();
    }

    public override void ExitState()
    {
    }
}
