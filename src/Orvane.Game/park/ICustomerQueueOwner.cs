namespace Orvane;

/// <summary>A service point with a line of customers: a ride, a toilet block, the carnival game.</summary>
public interface ICustomerQueueOwner
{
    CustomerQueue CustomerQueue { get; }
}
